using Engine.Core;

namespace Engine.UI;

/// <summary>The sizes layout groups and fitters read from an element: minimum, preferred and flexible.</summary>
public static class LayoutUtility
{
    /// <summary>The preferred size along an axis (0 width, 1 height): a layout element's override, else a layout
    /// group's content, else a text's or a simple image's natural size, else the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var so = rt.SceneObject;
        var le = so.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        }
        if (so.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) return group.GetPreferredSize(axis);
        if (so.GetComponent<Text>() is { IsActiveAndEnabled: true } text) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        if (so.GetComponent<Image>() is { IsActiveAndEnabled: true, Sprite: not null, Type: ImageType.Simple or ImageType.Filled } image)
            return axis == 0 ? image.NativeSize.X : image.NativeSize.Y;
        return GetMinSize(rt, axis);
    }

    /// <summary>The minimum size along an axis (a layout element's override or 0).</summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            if (v >= 0) return v;
        }
        return 0;
    }

    /// <summary>The flexible share along an axis (a layout element's override or 0).</summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (v >= 0) return v;
        }
        return 0;
    }

    /// <summary>True when a layout group should place this child.</summary>
    internal static bool TakesPart(Transform child)
    {
        if (child is not RectTransform || !child.SceneObject.ActiveSelf) return false;
        var le = child.SceneObject.GetComponent<LayoutElement>();
        return le is null || !le.Enabled || !le.IgnoreLayout;
    }
}
