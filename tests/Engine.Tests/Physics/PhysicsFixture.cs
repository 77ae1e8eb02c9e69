/*
 * Assembles boxes and a walled floor from scene objects, colliders and bodies, so that a test can
 * state its scene in a few lines.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Adds a collider but no RigidBody, so the box stays where its transform puts it. The size is
    /// the full extent, not half.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return so;
    }

    public static RigidBody DynamicBox(string name, Vector3 position, float size = 0.5f, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = new Vector3(size);
        return so.AddComponent<RigidBody>();
    }

    /// <summary>A floor at y = 0 (top face) with four walls around x and z in [-half, half].</summary>
    public static void WalledFloor(float half, float wallHeight = 3f)
    {
        // Reaches one unit past half on each side, under the walls: with half = 2 it spans -3 to
        // 3.
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(half * 2 + 2, 1, half * 2 + 2));
        // The wall is 1 thick, so a centre at half + 0.5 puts its inner face exactly at half.
        StaticBox("Left", new Vector3(-half - 0.5f, wallHeight / 2, 0), new Vector3(1, wallHeight, half * 2 + 2));
        StaticBox("Right", new Vector3(half + 0.5f, wallHeight / 2, 0), new Vector3(1, wallHeight, half * 2 + 2));
        StaticBox("Front", new Vector3(0, wallHeight / 2, half + 0.5f), new Vector3(half * 2 + 2, wallHeight, 1));
        StaticBox("Back", new Vector3(0, wallHeight / 2, -half - 0.5f), new Vector3(half * 2 + 2, wallHeight, 1));
    }
}
