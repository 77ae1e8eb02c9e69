namespace Engine.Rendering;

/// <summary>Drawn right after a camera's 3D content, with the camera's viewport still set: UI canvases that
/// belong to a camera use it, so that camera order decides what covers what.</summary>
public interface ICameraOverlay
{
    /// <summary>The camera this overlay belongs to.</summary>
    Camera Camera { get; }

    /// <summary>True to draw after the camera's clear and before its 3D content (a canvas that 3D models, such
    /// as the item on a goal card, stand in front of); false to draw over the 3D content.</summary>
    bool UnderScene { get; }

    /// <summary>Draws in screen space; the 3D matrices are not set.</summary>
    void DrawOverlay();
}
