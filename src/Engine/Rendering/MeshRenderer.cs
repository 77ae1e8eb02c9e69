using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, for every camera whose culling
/// mask holds the object's layer.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material; null draws with <see cref="Rendering.Material.Default"/>.</summary>
    public Material? Material { get; set; }

    private MeshFilter? _filter;

    /// <summary>The mesh drawn, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    protected internal override void OnEnabled() => RendererRegistry.For(GameEngine.Require()).Add(this);

    protected internal override void OnDisabled() => RendererRegistry.For(GameEngine.Require()).Remove(this);
}
