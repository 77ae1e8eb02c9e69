using System.Numerics;

namespace Engine.UI;

/// <summary>Places children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell. Default value: 100 × 100.</summary>
    public Vector2 CellSize = new(100, 100);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing;

    /// <summary>How the number of columns is chosen. Default value: flexible.</summary>
    public GridConstraint Constraint = GridConstraint.Flexible;

    /// <summary>The column or row count for the fixed constraints. Default value: 2.</summary>
    public int ConstraintCount = 2;

    /// <summary>The number of columns for <paramref name="childCount"/> children at the current width.</summary>
    public int ColumnCount(int childCount)
    {
        int n = Math.Max(1, childCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount);
            default:
                float inner = Rect.Rect.Width - Padding.Horizontal;
                int fit = (int)MathF.Floor((inner + Spacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    public override float GetPreferredSize(int axis)
    {
        int count = GetChildren().Count;
        int cols = ColumnCount(count);
        int rows = (count + cols - 1) / cols;
        return axis == 0
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void SetLayout()
    {
        var children = GetChildren();
        if (children.Count == 0) return;
        int cols = ColumnCount(children.Count);
        int rows = (children.Count + cols - 1) / cols;
        var r = Rect.Rect;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (r.Width - Padding.Horizontal - blockW) * AlignmentFraction(0);
        float y0 = Padding.Top + (r.Height - Padding.Vertical - blockH) * AlignmentFraction(1);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y, true, true);
        }
    }
}
