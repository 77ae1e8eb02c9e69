using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Physics settings as scene data: layer names, layer pairs that do not collide, and gravity. Applied to
/// the physics world when the component is created.</summary>
public sealed class PhysicsSettings : Behaviour
{
    /// <summary>Layer numbers by name, for example { "Plane": 8, "Touch": 9 }.</summary>
    public Dictionary<string, int> Layers { get; set; } = new();

    /// <summary>Pairs of layer names that pass through each other, each written "A|B".</summary>
    public string[] IgnoredPairs { get; set; } = Array.Empty<string>();

    /// <summary>Gravity. Default value: (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Steps the simulation on worker threads (faster with many touching bodies; runs may then differ).</summary>
    public bool MultiThreaded { get; set; }

    protected internal override void OnCreated()
    {
        var world = PhysicsWorld.For(GameEngine.Require());
        world.Gravity = Gravity;
        world.MultiThreaded = MultiThreaded;
        foreach (var (name, layer) in Layers)
        {
            if (layer is < 0 or > 31) { EngineLog.Error($"PhysicsSettings on '{Name}': layer '{name}' has number {layer}, outside 0 to 31."); continue; }
            world.Layers.SetName(layer, name);
        }
        foreach (var pair in IgnoredPairs)
        {
            var parts = pair.Split('|');
            int a = parts.Length == 2 ? world.Layers.Number(parts[0].Trim()) : -1;
            int b = parts.Length == 2 ? world.Layers.Number(parts[1].Trim()) : -1;
            if (a < 0 || b < 0) { EngineLog.Error($"PhysicsSettings on '{Name}': '{pair}' does not name two known layers."); continue; }
            world.Layers.SetCollides(a, b, false);
        }
    }
}
