namespace Engine.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum UiScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,
    /// <summary>Scales from a reference resolution, matching the screen's width, height or between.</summary>
    ScaleWithScreenSize,
}
