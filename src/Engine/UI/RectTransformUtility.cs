using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in <paramref name="rect"/>'s own space; false when the rectangle is on no canvas.</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        if (!Matrix4x4.Invert(canvas.ElementToScreen(rect), out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPoint(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>The rectangle's screen-aligned bounds in pixels (origin bottom left), or an empty rectangle off canvas.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        return canvas is null ? default : UiFrame.ScreenBounds(rect, canvas.ElementToScreen(rect));
    }
}
