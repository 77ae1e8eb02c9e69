namespace Engine.UI;

/// <summary>When a stencil-tested UI draw passes.</summary>
public enum StencilComparison
{
    /// <summary>Always drawn (no mask).</summary>
    Always,
    /// <summary>Drawn where the stencil equals the reference: inside every enclosing mask.</summary>
    Equal,
    /// <summary>Drawn where the stencil differs from the reference: outside the masks (a hole cut out of an overlay).</summary>
    NotEqual,
}
