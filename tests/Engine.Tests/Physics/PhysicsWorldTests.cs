/*
 * Checks the physics world through the engine's own components: falling and resting bodies,
 * layers, ray casts, triggers, tweens and disposal. Tests build a scene with PhysicsFixture, let
 * the TestEngine run for some seconds (Advance) or frames (Frames), then read transforms, ray hits
 * or logged overlaps. Poses that come out of contacts or free flight are checked against ranges,
 * while frozen and kinematic bodies must match exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own engine.
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ItemsDroppedIntoWalledBox_ComeToRestInside()
    {
        const float half = 2f;
        WalledFloor(half);
        var items = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
        {
            // Four boxes to a row, with i / 4 as integer division. Item 23 is in row 5: x = 1.5, y
            // = 5, z = -0.5. Row 4 returns to the z of row 0, but 3.2 higher.
            var p = new Vector3(-1.5f + (i % 4), 1f + i / 4 * 0.8f, -1.5f + (i / 4 % 4));
            var rb = DynamicBox($"item{i}", p);
            // Differing tilts make the boxes land on edges and corners, so they must tumble before
            // they rest.
            rb.Transform.LocalEulerAngles = new Vector3(i * 17, i * 31, 0);
            items.Add(rb);
        }

        _t.Advance(8);

        foreach (var rb in items)
        {
            var p = rb.Transform.Position;
            Assert.InRange(p.X, -half, half);
            Assert.InRange(p.Z, -half, half);
            // A box lying flat has its centre at 0.25; a value under 0.1 means it sank into the
            // floor, and 3 is the height of the walls.
            Assert.InRange(p.Y, 0.1f, 3f);
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.Name} still moves at {rb.Velocity}");
        }
    }

    [Fact]
    public void FallingBody_PosesAreWrittenToItsTransform()
    {
        var rb = DynamicBox("b", new Vector3(0, 10, 0));
        _t.Advance(1);
        // Free fall for about a second: y = 10 - g t² / 2, damping aside.
        Assert.InRange(rb.Transform.Position.Y, 4.5f, 6.0f);
    }

    [Fact]
    public void FrozenBody_DoesNotMoveUnderImpulsesOrGravity()
    {
        var rb = DynamicBox("frozen", new Vector3(0, 5, 0));
        rb.Frozen = FrozenAxes.All;
        _t.Frames(2);
        for (int i = 0; i < 10; i++)
        {
            rb.AddImpulse(new Vector3(3, 20, -4));
            _t.Frames(3);
        }
        // Compared exactly: a frozen body may not drift even by a rounding error, in position or
        // rotation.
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        // Freezing must be reversible: after ten swallowed impulses the body has to answer the
        // next one.
        rb.Frozen = FrozenAxes.None;
        rb.AddImpulse(new Vector3(0, 5, 0));
        _t.Frames(3);
        Assert.True(rb.Transform.Position.Y > 5f);
    }

    [Fact]
    public void GravitySwitchedOff_BodyFloats_KinematicBodyIgnoresImpulses()
    {
        var floating = DynamicBox("floating", new Vector3(0, 5, 0));
        floating.UseGravity = false;
        var kinematic = DynamicBox("kinematic", new Vector3(3, 5, 0));
        kinematic.IsKinematic = true;
        _t.Frames(2);
        // An impulse this large would carry a dynamic box far within the second that follows.
        kinematic.AddImpulse(new Vector3(0, 50, 0));
        _t.Advance(1);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(3, 5, 0), kinematic.Transform.Position);

        // A kinematic body follows its transform.
        kinematic.Transform.Position = new Vector3(3, 1, 0);
        // Frames run before the check, so a simulation that wrote its old pose back over the
        // transform would be caught.
        _t.Frames(2);
        Assert.Equal(new Vector3(3, 1, 0), kinematic.Transform.Position);
    }

    /// <summary>
    /// A box resting on the floor has its centre near 0.25, above zero; one that ignores the floor
    /// is far below it after two seconds.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerMatrix_DecidesWhetherBodiesCollide(bool ignore, bool restsOnFloor)
    {
        var world = PhysicsWorld.Current;
        PhysicsLayers.SetName(8, "Plane");
        PhysicsLayers.SetName(9, "Tile");
        PhysicsLayers.SetCollision(8, 9, !ignore);
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        var rb = DynamicBox("tile", new Vector3(0, 2, 0), layer: 9);
        _t.Advance(2);
        Assert.Equal(restsOnFloor, rb.Transform.Position.Y > 0f);
        Assert.NotNull(world);
    }

    [Fact]
    public void RayCast_TestsOnlyTheLayersOfItsMask()
    {
        PhysicsLayers.SetName(8, "Plane");
        PhysicsLayers.SetName(9, "Touch");
        StaticBox("near", new Vector3(0, 0, 5), Vector3.One, layer: 9);
        StaticBox("far", new Vector3(0, 0, 10), Vector3.One, layer: 8);
        // The front faces lie at z = 1.5 for the trigger, 4.5 for near and 9.5 for far, half a
        // unit before each centre.
        StaticBox("trigger", new Vector3(0, 0, 2), Vector3.One, layer: 8, trigger: true);
        var world = PhysicsWorld.Current;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Triggers are skipped by default, so the nearest hit is at 4.5 and not at 1.5.
        Assert.True(world.RayCast(ray, out var any));
        Assert.Equal("near", any.Collider.Name);
        Assert.Equal(4.5f, any.Distance, 3);

        Assert.True(world.RayCast(ray, out var plane, 1000, PhysicsLayers.Mask("Plane")));
        Assert.Equal("far", plane.Collider.Name);
        Assert.Equal(new Vector3(0, 0, 9.5f), plane.Point);

        Assert.True(world.RayCast(ray, out var withTriggers, 1000, PhysicsLayers.Mask("Plane"), hitTriggers: true));
        Assert.Equal("trigger", withTriggers.Collider.Name);

        // The only solid box on this layer starts at 9.5, beyond the maximum distance of 8.
        Assert.False(world.RayCast(ray, out _, 8f, PhysicsLayers.Mask("Plane")));
        // No layer was given this name, so its mask must match nothing rather than everything.
        Assert.False(world.RayCast(ray, out _, 1000, PhysicsLayers.Mask("Nothing")));

        var hits = new RayHit[4];
        // A mask of -1 has every bit set. The return value counts the filled slots, here 3 of 4,
        // and the hits come nearest first.
        int n = world.RayCastAll(ray, hits, 1000, -1, hitTriggers: true);
        Assert.Equal(new[] { "trigger", "near", "far" }, hits.Take(n).Select(h => h.Collider.Name));
    }

    [Fact]
    public void ResizedCollider_RebuildsItsShape()
    {
        var wall = StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        var world = PhysicsWorld.Current;
        // At x = 2 the ray passes beside the unit box, which ends at 0.5; at width 6 the box
        // reaches x = 3.
        var ray = new Ray(new Vector3(2, 0, 0), Vector3.UnitZ);
        Assert.False(world.RayCast(ray, out _));

        wall.GetComponent<BoxCollider>()!.Size = new Vector3(6, 1, 1);
        Assert.True(world.RayCast(ray, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // No frame runs between the change and the next query, so the ray cast itself must see the
        // new size and position.
        wall.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(world.RayCast(ray, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Trigger_ReportsBeginAndEndOnceEach_ToBothObjects()
    {
        var zone = StaticBox("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<OverlapLog>();
        var mover = DynamicBox("mover", new Vector3(-5, 0, 0));
        mover.IsKinematic = true;
        var moverLog = mover.SceneObject.AddComponent<OverlapLog>();

        // Moves from x = -5 to 5 in steps of 0.2. The boxes overlap while |x| is below 1.25, which
        // covers 13 stops, yet only one begin and one end may be logged.
        for (int i = 0; i <= 50; i++)
        {
            mover.Transform.Position = new Vector3(-5 + i * 0.2f, 0, 0);
            _t.Frames(2);
        }

        Assert.Equal(new[] { "began mover", "ended mover" }, zoneLog.Entries);
        Assert.Equal(new[] { "began zone", "ended zone" }, moverLog.Entries);
    }

    [Fact]
    public void TriggerDoesNotStopABody()
    {
        StaticBox("zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var rb = DynamicBox("faller", new Vector3(0, 3, 0));
        _t.Advance(1.5);
        // A solid zone would hold the box at about 0.75, its top at 0.5 plus half the box.
        Assert.True(rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void RestingBody_FallsThroughOnceItsLayerStopsColliding()
    {
        PhysicsLayers.SetName(8, "Plane");
        PhysicsLayers.SetName(9, "Collect");
        PhysicsLayers.SetCollision(8, 9, false);
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        // The box starts on layer 0, which still collides with the floor, so it can land first.
        var rb = DynamicBox("tile", new Vector3(0, 1, 0));
        _t.Advance(2);
        Assert.True(rb.Transform.Position.Y > 0f);
        // Nothing pushes the box here: the layer change alone must release a body that is already
        // at rest.
        rb.SceneObject.Layer = 9;
        _t.Advance(1);
        Assert.True(rb.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void KinematicBody_MovedByATween_PushesOthersAndArrives()
    {
        // The pusher reaches 0.25 below the floor's top; being kinematic, it is not pushed out and
        // can still arrive exactly.
        var pusher = DynamicBox("pusher", new Vector3(-3, 0.25f, 0), size: 1f);
        pusher.IsKinematic = true;
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("box", new Vector3(0, 0.25f, 0));
        _t.Frames(2);
        Engine.Tween.Tweens.Move(pusher, new Vector3(3, 0.25f, 0), 1.5f);
        Assert.True(Engine.Tween.Tweens.IsTweening(pusher));
        // Longer than the 1.5 s tween, so the end position is checked after the tween has
        // finished. The pusher's front face then stands at 3.5, well past the 2 asked of the box.
        _t.Advance(2);
        Assert.Equal(new Vector3(3, 0.25f, 0), pusher.Transform.Position);
        Assert.True(box.Transform.Position.X > 2f, $"the box stayed at {box.Transform.Position}");
    }

    [Fact]
    public void SettingsComponent_NamesLayersAndSwitchesPairsOff()
    {
        var settings = new SceneObject("Physics");
        // Kept inactive while its fields are filled, so that activation applies complete settings.
        settings.SetActive(false);
        var s = settings.AddComponent<PhysicsSettings>();
        // Layers are bits of an int mask, so 40 is out of range; the name must stay unknown (-1)
        // without spoiling the valid entries.
        s.Layers = new Dictionary<string, int> { ["Plane"] = 8, ["Collect"] = 9, ["Bad"] = 40 };
        // The second pair names an unknown layer and must not stop the first from being applied.
        s.IgnoredPairs = ["Plane|Collect", "Plane|Nowhere"];
        s.Gravity = new Vector3(0, -5, 0);
        settings.SetActive(true);

        Assert.Equal(8, PhysicsLayers.Number("Plane"));
        Assert.Equal(-1, PhysicsLayers.Number("Bad"));
        Assert.False(PhysicsLayers.Collide(8, 9));
        Assert.True(PhysicsLayers.Collide(8, 0));
        Assert.Equal(new Vector3(0, -5, 0), PhysicsWorld.Current.Gravity);
    }

    [Fact]
    public void DisposedWorld_RefusesEveryUse_ButLetsItsComponentsLeave()
    {
        var world = PhysicsWorld.Current;
        var wall = StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        var rb = DynamicBox("early", Vector3.Zero);
        _t.Frames(1);
        world.Dispose();
        // A second Dispose must be harmless.
        world.Dispose();

        Assert.Throws<ObjectDisposedException>(() => world.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.Throws<ObjectDisposedException>(() => world.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitZ), new RayHit[4]));
        Assert.Throws<ObjectDisposedException>(() => world.Simulate(0.02f));
        Assert.Throws<ObjectDisposedException>(() => world.Gravity = Vector3.Zero);
        var logged = new List<string>();
        void Record(string message, string stack, LogKind kind) => logged.Add(message);
        // The event is static, so the handler is removed in a finally block; otherwise it would go
        // on recording after this test.
        EngineLog.MessageLogged += Record;
        RigidBody late;
        try { late = DynamicBox("late", Vector3.One); }
        finally { EngineLog.MessageLogged -= Record; }
        // The enable callbacks of the new collider and body failed, and the engine logged both.
        Assert.Equal(2, logged.Count(m => m.Contains(nameof(ObjectDisposedException))));
        // Creating the body did not throw to the caller, but using it directly must.
        Assert.Throws<ObjectDisposedException>(() => late.AddImpulse(Vector3.UnitY));

        // Leaving is no use of the world: objects destroyed afterwards go quietly.
        EngineObject.DestroyImmediate(rb.SceneObject);
        EngineObject.DestroyImmediate(wall);
        _t.Frames(2);
    }

    [Fact]
    public void ABodyWhosePoseThePhysicsWrote_FollowsALaterMoveOfItsParent()
    {
        var parent = new SceneObject("parent");
        var rb = DynamicBox("child", new Vector3(0, 2, 0));
        rb.UseGravity = false;
        rb.Transform.SetParent(parent.Transform, true);
        // A slow drift along Z makes the physics write the pose while X stays put, so a later
        // change in X can only come from the parent.
        rb.AddVelocity(new Vector3(0, 0, 0.5f));
        _t.Frames(5);
        var before = rb.Transform.Position;

        parent.Transform.Position = new Vector3(5, 0, 0);
        _t.Frames(1);
        // The transform and the body's own position must both take over the parent's shift of 5,
        // within 0.1.
        Assert.InRange(rb.Transform.Position.X, before.X + 4.9f, before.X + 5.1f);
        Assert.InRange(rb.Position.X, before.X + 4.9f, before.X + 5.1f);
    }

    private sealed class OverlapLog : Behaviour
    {
        public readonly List<string> Entries = new();

        protected override void OnOverlapBegan(Component other) => Entries.Add("began " + other.Name);

        protected override void OnOverlapEnded(Component other) => Entries.Add("ended " + other.Name);
    }
}
