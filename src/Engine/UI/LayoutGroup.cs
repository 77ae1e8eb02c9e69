using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Places the active children of its rectangle: padding, child alignment, and the placement rule of the
/// subclass. Layout runs every frame before drawing and in <see cref="Canvas.ForceUpdateCanvases"/>.</summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Space kept free inside the rectangle's edges.</summary>
    public RectOffset Padding = new();

    /// <summary>Where the children sit when they do not fill the rectangle. Default value: upper left.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>The group's rectangle.</summary>
    protected RectTransform Rect => (RectTransform)Transform;

    private readonly List<RectTransform> _children = new();

    /// <summary>The children that take part, in sibling order (a list the group reuses).</summary>
    protected List<RectTransform> GetChildren()
    {
        var list = _children;
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (LayoutUtility.TakesPart(t.GetChild(i))) list.Add((RectTransform)t.GetChild(i));
        return list;
    }

    /// <summary>The size the children need along an axis, padding included.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Sizes and places the children in the current rectangle.</summary>
    public abstract void SetLayout();

    /// <summary>Fraction along an axis that the child alignment asks for (0 start, 0.5 centre, 1 end; y from the top).</summary>
    protected float AlignmentFraction(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at a position measured from the group's top-left inner corner (y down) with a size.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height, bool setWidth, bool setHeight)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var size = child.SizeDelta;
        if (setWidth) size.X = width;
        if (setHeight) size.Y = height;
        child.SizeDelta = size;
        // Anchors at the group's top-left corner: anchored positions run right and down from there.
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1 - child.Pivot.Y) * size.Y));
    }

    protected internal override void OnEnabled() => LayoutRebuilder.Register(this);

    protected internal override void OnDisabled() => LayoutRebuilder.Unregister(this);
}
