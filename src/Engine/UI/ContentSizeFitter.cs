using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes its own rectangle to its content along each axis (a scroll view's content that grows with its
/// layout group, a label that fits its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>Width rule. Default value: unconstrained.</summary>
    public FitMode HorizontalFit;

    /// <summary>Height rule. Default value: unconstrained.</summary>
    public FitMode VerticalFit;

    /// <summary>Applies the rules now.</summary>
    public void SetLayout()
    {
        if (Transform is not RectTransform rt) return;
        Fit(rt, 0, HorizontalFit);
        Fit(rt, 1, VerticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(current - size) > 1e-3f) rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected internal override void OnEnabled() => LayoutRebuilder.Register(this);

    protected internal override void OnDisabled() => LayoutRebuilder.Unregister(this);
}
