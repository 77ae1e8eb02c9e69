namespace Engine.Rendering;

/// <summary>How a texture is sampled when drawn at another size.</summary>
public enum TextureFilterMode
{
    /// <summary>Nearest pixel: hard edges, for pixel art.</summary>
    Point,
    /// <summary>Blends neighbouring pixels: smooth when scaled.</summary>
    Bilinear,
}
