using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Sets the scale of the canvas on its object from the screen size: by default from a 768 × 1366 portrait
/// reference, matching the width (0), the height (1) or a blend of both.</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale is chosen. Default value: scale with the screen size.</summary>
    public UiScaleMode UiScaleMode = UiScaleMode.ScaleWithScreenSize;

    /// <summary>The reference resolution in canvas units. Default value: 768 × 1366.</summary>
    public Vector2 ReferenceResolution = new(768, 1366);

    /// <summary>0 matches the width, 1 the height; between blends the two on a logarithmic scale. Default value: 0.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The scale factor in <see cref="UiScaleMode.ConstantPixelSize"/> mode. Default value: 1.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit. Default value: 100.</summary>
    public float ReferencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen (or camera viewport) of the given pixel size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == UiScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
