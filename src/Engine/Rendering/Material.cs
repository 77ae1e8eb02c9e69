namespace Engine.Rendering;

/// <summary>How a mesh looks: a colour multiplied with its vertex colours, an optional texture, whether light
/// shades it, and transparency.</summary>
/// <remarks>Materials are shared by reference; renderers of one mesh and one material draw in one batch.
/// A colour with alpha below 1 draws the mesh blended, after the opaque meshes.</remarks>
public sealed class Material
{
    /// <summary>Makes a material of one colour.</summary>
    public Material(Core.Color color, bool lit = true)
    {
        Color = color;
        Lit = lit;
    }

    /// <summary>The white lit material that renderers use when they have none.</summary>
    public static Material Default { get; } = new(Core.Color.White);

    /// <summary>Multiplies the vertex colours (and the texture); its alpha is the opacity.</summary>
    public Core.Color Color { get; set; }

    /// <summary>Shaded by the directional and ambient lights (true) or drawn in its plain colours.</summary>
    public bool Lit { get; set; }

    /// <summary>An image file drawn over the mesh through its texture coordinates, or null.</summary>
    public string? TexturePath { get; set; }

    /// <summary>True when the material is drawn blended.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>The loaded texture, set by the render pass.</summary>
    internal GpuTexture? Texture { get; set; }
}
