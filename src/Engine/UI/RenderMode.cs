namespace Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>On top of everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>In front of a camera at the plane distance, filling the camera's view.</summary>
    ScreenSpaceCamera,
}
