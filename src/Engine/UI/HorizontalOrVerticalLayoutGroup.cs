namespace Engine.UI;

/// <summary>Places children in one row or one column with spacing; may size them to their preferred sizes and
/// stretch them over free space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children, in canvas units.</summary>
    public float Spacing;

    /// <summary>Sets the children's widths (from their preferred and flexible sizes). Default value: true.</summary>
    public bool ChildControlWidth = true;

    /// <summary>Sets the children's heights. Default value: true.</summary>
    public bool ChildControlHeight = true;

    /// <summary>Stretches controlled children over free width. Default value: true.</summary>
    public bool ChildForceExpandWidth = true;

    /// <summary>Stretches controlled children over free height. Default value: true.</summary>
    public bool ChildForceExpandHeight = true;

    private float[] _sizes = new float[8];

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public override float GetPreferredSize(int axis)
    {
        var children = GetChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (axis == MainAxis)
        {
            float sum = 0;
            foreach (var c in children) sum += ChildSize(c, axis);
            return pad + sum + Spacing * Math.Max(0, children.Count - 1);
        }
        float max = 0;
        foreach (var c in children) max = MathF.Max(max, ChildSize(c, axis));
        return pad + max;
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float ChildSize(RectTransform c, int axis) => Controls(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Rect.Width : c.Rect.Height);

    public override void SetLayout()
    {
        var children = GetChildren();
        if (children.Count == 0) return;
        var r = Rect.Rect;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical);
        float innerCross = (cross == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical);

        if (_sizes.Length < children.Count) _sizes = new float[children.Count * 2];
        var sizes = _sizes;
        float total = 0, flexTotal = 0;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], main);
            total += sizes[i];
            if (Controls(main)) flexTotal += Expands(main) ? 1 : LayoutUtility.GetFlexibleSize(children[i], main);
        }
        total += Spacing * (children.Count - 1);
        float free = innerMain - total;
        float pos = 0;
        if (free > 0 && flexTotal > 0)
        {
            for (int i = 0; i < children.Count; i++)
            {
                float share = Expands(main) ? 1 : LayoutUtility.GetFlexibleSize(children[i], main);
                sizes[i] += free * share / flexTotal;
            }
        }
        else if (free > 0)
        {
            pos = free * AlignmentFraction(main);
        }

        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossSize = Controls(cross)
                ? (Expands(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.Rect.Width : c.Rect.Height);
            float crossPos = (innerCross - crossSize) * AlignmentFraction(cross);
            if (main == 0)
                Place(c, Padding.Left + pos, Padding.Top + crossPos, sizes[i], crossSize, Controls(0), Controls(1));
            else
                Place(c, Padding.Left + crossPos, Padding.Top + pos, crossSize, sizes[i], Controls(0), Controls(1));
            pos += sizes[i] + Spacing;
        }
    }
}
