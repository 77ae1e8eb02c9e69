using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The UI's parts of the frame loop for one engine: the event system (input phase), the canvas and layout
/// update (late-frame phase) and the canvas drawing pass.</summary>
internal sealed class UiSystems : IEngineSystem
{
    private UiSystems(GameEngine engine)
    {
        Events = new EventSystem(engine);
        RenderPass = new UiRenderPass();
        engine.AddSystem(Events);
        engine.AddSystem(this);
        engine.AddRenderPass(RenderPass);
    }

    public EventSystem Events { get; }

    public UiRenderPass RenderPass { get; }

    public EnginePhase Phase => EnginePhase.LateFrame;

    public int Order => 1000;

    public static UiSystems EnsureInstalled(GameEngine engine) => engine.GetService(static e => new UiSystems(e));

    public void Run(GameEngine engine)
    {
        Canvas.ForceUpdateCanvases();
        if (engine.Backend.CanDraw) RenderPass.SyncCameraOverlays(engine);
    }
}
