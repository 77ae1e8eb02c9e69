using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One UI element under a screen point.</summary>
public readonly record struct RaycastResult(SceneObject Target, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    /// <summary>True when this hit is a modal root blocking what lies beneath it rather than a graphic.</summary>
    public bool IsModalBlock => Graphic is null;
}
