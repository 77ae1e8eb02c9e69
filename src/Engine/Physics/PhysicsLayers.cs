namespace Engine.Physics;

/// <summary>Named layers and the matrix of which layers collide, for the running engine's physics world.</summary>
/// <remarks>Layer numbers are those of <see cref="Core.SceneObject.Layer"/> (0-31). Layer 0 is named "Default" and
/// layer 5 "UI"; the game names the others (or a <see cref="PhysicsSettings"/> component does). Every pair of
/// layers collides until switched off.</remarks>
public static class PhysicsLayers
{
    /// <summary>The number of the named layer, or -1 when no layer has that name.</summary>
    public static int Number(string name) => PhysicsWorld.Current.Layers.Number(name);

    /// <summary>The name of a layer, or an empty text.</summary>
    public static string Name(int layer) => PhysicsWorld.Current.Layers.Name(layer);

    /// <summary>Names a layer (replacing an earlier name of that number).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The number is not 0 to 31.</exception>
    public static void SetName(int layer, string name) => PhysicsWorld.Current.Layers.SetName(layer, name);

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names) => PhysicsWorld.Current.Layers.Mask(names);

    /// <summary>Switches collisions between two layers on or off (both ways).</summary>
    public static void SetCollision(int a, int b, bool collide) => PhysicsWorld.Current.Layers.SetCollides(a, b, collide);

    /// <summary>True when colliders of the two layers collide.</summary>
    public static bool Collide(int a, int b) => PhysicsWorld.Current.Layers.Collides(a, b);
}
