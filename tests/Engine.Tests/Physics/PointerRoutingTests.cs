/*
 * Plays scripted pointer input through the engine and checks which collider receives press, drag
 * and release calls. A camera looks straight down at an item on the origin, whose PointerLog
 * records the calls in order. The hook that reports a pointer over the UI is static, so it is
 * saved, cleared for the test and restored in Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// Field initializers run in order before the constructor body, so this reads the hook after
    /// the engine is created and before the constructor clears it.
    /// </summary>
    private readonly Func<bool>? _uiHook = PointerRouting.IsPointerOverUi;

    public PointerRoutingTests()
    {
        // These cases drive the hook themselves; the UI's own hook comes back afterwards.
        PointerRouting.IsPointerOverUi = null;
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
    }

    public void Dispose()
    {
        PointerRouting.IsPointerOverUi = _uiHook;
        _t.Dispose();
    }

    /// <summary>
    /// The cube is 2 units wide, so a press from above on an item at the origin lands on its top
    /// face at y = 1.
    /// </summary>
    private PointerLog Item(string name, Vector3 position)
    {
        var so = StaticBox(name, position, new Vector3(2, 2, 2));
        return so.AddComponent<PointerLog>();
    }

    private void Play(string script, int frames)
    {
        _t.Engine.Script = InputScript.Parse(script);
        _t.Frames(frames);
    }

    [Fact]
    public void PressDragRelease_GoToThePressedObject_EvenWhenReleasedElsewhere()
    {
        // The 540 × 960 screen's middle looks straight down at the origin.
        var item = Item("item", Vector3.Zero);
        var other = Item("other", new Vector3(30, 0, 0));
        Play("""
            2 down 270 480
            3 move 275 480
            4 move 500 900
            6 up
            """, 9);

        // Only two moves are scripted but three drags are expected: a held pointer counts as
        // dragged even without a move.
        Assert.Equal(new[] { "pressed", "dragged", "dragged", "dragged", "released" }, item.Entries);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), item.PressPoints[0]) < 1e-3f, $"pressed at {item.PressPoints[0]}");
        Assert.Empty(other.Entries);
    }

    [Fact]
    public void PressOverTheUi_IsNotRouted_NorItsRelease()
    {
        var item = Item("item", Vector3.Zero);
        bool overUi = true;
        PointerRouting.IsPointerOverUi = () => overUi;
        Play("""
            2 down 270 480
            4 up
            """, 3);
        // The pointer leaves the UI before the scripted release, which must still go nowhere
        // because its press was never routed.
        overUi = false;
        _t.Frames(3);
        Assert.Empty(item.Entries);
    }

    [Fact]
    public void PressBesideEverything_RoutesNothing()
    {
        var item = Item("item", Vector3.Zero);
        // The press misses, and moving onto the item afterwards must not turn into a late press or
        // a drag.
        Play("""
            2 down 20 20
            3 move 270 480
            5 up
            """, 7);
        Assert.Empty(item.Entries);
    }

    [Fact]
    public void LayersOutsideTheMask_DoNotTakePresses()
    {
        var item = Item("item", Vector3.Zero);
        item.SceneObject.Layer = 9;
        // All bits but 9, the item's layer; the click at the centre would otherwise hit it.
        PhysicsWorld.Current.Pointer.LayerMask = ~(1 << 9);
        Play("2 click 270 480", 5);
        Assert.Empty(item.Entries);
    }

    private sealed class PointerLog : Behaviour, IColliderPointerHandler
    {
        public readonly List<string> Entries = new();
        public readonly List<Vector3> PressPoints = new();

        public void OnColliderPressed(ColliderPointerEvent e) { Entries.Add("pressed"); PressPoints.Add(e.PressPoint); }

        public void OnColliderDragged(ColliderPointerEvent e) => Entries.Add("dragged");

        public void OnColliderReleased(ColliderPointerEvent e) => Entries.Add("released");
    }
}
