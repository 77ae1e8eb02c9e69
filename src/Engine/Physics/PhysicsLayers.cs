namespace Engine.Physics;

/// <summary>Named layers and the matrix of which layers collide, for the running engine's physics world.</summary>
/// <remarks>Layer numbers are those of <see cref="Core.SceneObject.Layer"/> (0-31). Layer 0 is named "Default" and
/// layer 5 "UI"; the game names the others. Every pair of layers collides unless switched off.</remarks>
public static class PhysicsLayers
{
    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => PhysicsWorld.Current.Layers.NameToLayer(name);

    /// <summary>The name of a layer, or an empty text.</summary>
    public static string LayerToName(int layer) => PhysicsWorld.Current.Layers.LayerToName(layer);

    /// <summary>Names a layer (replacing an earlier name of that number).</summary>
    public static void SetLayerName(int layer, string name) => PhysicsWorld.Current.Layers.SetName(layer, name);

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => PhysicsWorld.Current.Layers.GetMask(names);

    /// <summary>Switches collisions between two layers off (<paramref name="ignore"/> true) or on.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsWorld.Current.Layers.SetIgnore(a, b, ignore);

    /// <summary>True when colliders of the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !PhysicsWorld.Current.Layers.Collides(a, b);
}
