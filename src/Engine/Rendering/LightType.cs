namespace Engine.Rendering;

/// <summary>The kinds of light the 3D pass knows.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light object's forward axis (a sun).</summary>
    Directional,
    /// <summary>Light from everywhere; adds to the shade of every lit surface.</summary>
    Ambient,
}
