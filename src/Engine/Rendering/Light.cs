using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A light for lit materials: directional (along the object's forward axis) or ambient.</summary>
/// <remarks>The first enabled directional light is used; the colours of all enabled ambient lights add up.
/// Without any light a soft light from above and in front is used.</remarks>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_enabled = new();

    /// <summary>Directional or ambient. Default value: directional.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour. Default value: white.</summary>
    public Core.Color Color { get; set; } = Core.Color.White;

    /// <summary>Factor on the colour. Default value: 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Enabled lights in creation order.</summary>
    public static IReadOnlyList<Light> AllLights => s_enabled;

    /// <summary>The direction the light shines in (world space, unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled()
    {
        s_enabled.Add(this);
        s_enabled.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
    }

    protected internal override void OnDisabled() => s_enabled.Remove(this);

    /// <summary>The light the 3D pass uses now: direction, direct colour and ambient colour.</summary>
    public static (Vector3 Direction, Vector3 Color, Vector3 Ambient) Current()
    {
        Vector3? dir = null;
        var color = Vector3.Zero;
        var ambient = Vector3.Zero;
        bool anyAmbient = false;
        for (int i = 0; i < s_enabled.Count; i++)
        {
            var l = s_enabled[i];
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Type == LightType.Ambient) { ambient += c; anyAmbient = true; }
            else if (dir is null) { dir = l.Direction; color = c; }
        }
        if (dir is null && !anyAmbient) return (Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), new Vector3(0.85f), new Vector3(0.35f));
        if (!anyAmbient) ambient = new Vector3(0.25f);
        return (dir ?? -Vector3.UnitY, color, ambient);
    }
}
