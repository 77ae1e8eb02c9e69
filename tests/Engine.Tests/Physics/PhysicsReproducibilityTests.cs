using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>A seeded physics scene run twice, each time in a new engine, ends in the same poses, bit for bit: no
/// state left by an earlier world, by removed bodies or by the order of work may change a run.</summary>
public sealed class PhysicsReproducibilityTests
{
    private const int Seed = 20261227;

    /// <summary>Drops seeded boxes and capsules into a walled box, pushes some, removes one and adds a new one halfway,
    /// and returns every pose after 3 s.</summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation)> Run(int seed)
    {
        using var t = new TestEngine();
        var random = new RandomSource(seed);
        WalledFloor(2f);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 16; i++)
        {
            var position = new Vector3(random.NextFloat(-1.5f, 1.5f), 1f + i * 0.4f, random.NextFloat(-1.5f, 1.5f));
            RigidBody body;
            if (i % 3 == 2)
            {
                var so = new SceneObject($"capsule{i}");
                so.Transform.Position = position;
                so.AddComponent<CapsuleCollider>();
                body = so.AddComponent<RigidBody>();
            }
            else
            {
                body = DynamicBox($"box{i}", position, random.NextFloat(0.3f, 0.6f));
            }
            body.Transform.LocalEulerAngles = new Vector3(random.NextFloat(0, 360), random.NextFloat(0, 360), 0);
            bodies.Add(body);
        }
        t.Advance(1);
        for (int i = 0; i < bodies.Count; i += 4)
            bodies[i].AddImpulse(new Vector3(random.NextFloat(-1, 1), random.NextFloat(0, 2), random.NextFloat(-1, 1)));
        t.Advance(0.5);

        EngineObject.DestroyImmediate(bodies[5].SceneObject);
        bodies.RemoveAt(5);
        bodies.Add(DynamicBox("late", new Vector3(0, 3, 0)));
        t.Advance(1.5);

        return bodies.Select(b => (b.Name, b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void TheSameSeededRunTwice_EndsInTheSamePoses()
    {
        var first = Run(Seed);
        var second = Run(Seed);

        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Position == second[i].Position && first[i].Rotation == second[i].Rotation,
                $"{first[i].Name}: {first[i].Position} {first[i].Rotation} then {second[i].Position} {second[i].Rotation}");
        }
        // The scene did move: the check above compares simulated poses, not the starting ones.
        Assert.Contains(first, p => p.Position.Y < 1f);
    }

    [Fact]
    public void AnotherSeed_EndsElsewhere()
    {
        // Guards the test above against a scene whose outcome does not depend on its set-up at all.
        var first = Run(Seed);
        var other = Run(Seed + 1);
        Assert.Contains(first.Zip(other), pair => pair.First.Position != pair.Second.Position);
    }
}
