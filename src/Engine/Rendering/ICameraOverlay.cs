namespace Engine.Rendering;

/// <summary>Drawn right after a camera's 3D content, with the camera's viewport still set: UI canvases that
/// belong to a camera use it, so that camera order decides what covers what.</summary>
public interface ICameraOverlay
{
    /// <summary>The camera this overlay belongs to.</summary>
    Camera Camera { get; }

    /// <summary>Draws (screen-space drawing; the 3D matrices have been restored).</summary>
    void DrawOverlay();
}
