namespace Engine.DebugGui;

/// <summary>Something that draws with the debug GUI: <see cref="OnDebugGui"/> runs in every GUI pass (once a frame,
/// after the late-frame callbacks) while it is registered with <see cref="DebugGui.Register"/>.</summary>
public interface IDebugGuiClient
{
    /// <summary>Calls the <see cref="DebugGui"/> controls for this frame.</summary>
    void OnDebugGui();
}
