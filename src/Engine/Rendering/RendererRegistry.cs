using Engine.Core;

namespace Engine.Rendering;

/// <summary>What the 3D pass of one engine draws: mesh renderers, other scene drawables and camera overlays.
/// Made on first use; making it adds the 3D pass to the engine.</summary>
public sealed class RendererRegistry
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ISceneDrawable> _drawables = new();
    private readonly List<ICameraOverlay> _overlays = new();

    private RendererRegistry(GameEngine engine) => engine.AddRenderPass(new SceneRenderPass(this));

    /// <summary>The registry of <paramref name="engine"/>.</summary>
    public static RendererRegistry For(GameEngine engine) => engine.GetService(static e => new RendererRegistry(e));

    /// <summary>Enabled mesh renderers in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<ISceneDrawable> Drawables => _drawables;

    public IReadOnlyList<ICameraOverlay> Overlays => _overlays;

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    /// <summary>Adds something drawn in 3D for every camera that sees its layer.</summary>
    public void AddDrawable(ISceneDrawable d) { if (!_drawables.Contains(d)) _drawables.Add(d); }

    public void RemoveDrawable(ISceneDrawable d) => _drawables.Remove(d);

    /// <summary>Adds an overlay drawn after its camera's 3D content.</summary>
    public void AddOverlay(ICameraOverlay o) { if (!_overlays.Contains(o)) _overlays.Add(o); }

    public void RemoveOverlay(ICameraOverlay o) => _overlays.Remove(o);
}
