/*
 * Checks where horizontal, vertical and grid layout groups put their children, and how a
 * ContentSizeFitter sizes a box from its content. Group builds the parent with the wanted layout
 * component and children of one size, and the test then changes the settings. Results are read
 * only after a layout pass, forced through Canvas.ForceUpdateCanvases or by running a frame.
 * Placed turns the children's rectangles into coordinates that can be compared with hand-worked
 * numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Bottom-left corners of the children in the group's space measured from its top-left corner
    /// (x right, y down), with their sizes.</summary>
    private static List<(float X, float Y, float W, float H)> Placed(RectTransform group)
    {
        var list = new List<(float, float, float, float)>();
        var top = group.Rect;
        foreach (var c in group.Children)
        {
            var rt = (RectTransform)c;
            var r = rt.Rect;
            // LocalPosition places the child's pivot relative to the group's pivot, and r.X leads
            // from there to the child's left edge, so the result does not depend on either pivot.
            // Scale and rotation are not taken into account.
            float left = rt.LocalPosition.X + r.X - top.X;
            // Measured between the two top edges, so a child that touches the top of the group
            // gives 0.
            float fromTop = top.YMax - (rt.LocalPosition.Y + r.YMax);
            list.Add((left, fromTop, r.Width, r.Height));
        }
        return list;
    }

    /// <summary>
    /// Only attaches the layout; tests that configure it fetch it back with GetComponent. The child
    /// size matters on the axes where the layout does not control its children.
    /// </summary>
    private RectTransform Group<T>(float w, float h, int children, float childW = 50, float childH = 30) where T : LayoutGroup
    {
        var g = _ui.Box("Group", 0, 0, w, h);
        g.SceneObject.AddComponent<T>();
        for (int i = 0; i < children; i++) _ui.Box($"Child{i}", 0, 0, childW, childH, g);
        return g;
    }

    [Fact]
    public void Horizontal_WithPaddingSpacingAndAlignment_KeepsChildSizes()
    {
        var g = Group<HorizontalLayoutGroup>(300, 100, 3);
        var layout = g.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.Spacing = 8;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // Vertically the padding leaves 90 units, so children 30 high start at 5 + (90 - 30) / 2 =
        // 35. Each next child starts 50 + 8 further right.
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();
        // Block 3 x 50 + 2 x 8 = 166 wide, centred in 280: starts at 10 + 57.
        Assert.Equal(new (float, float, float, float)[] { (67, 35, 50, 30), (125, 35, 50, 30), (183, 35, 50, 30) }, Placed(g));
    }

    [Fact]
    public void Vertical_ControllingAndExpanding_StretchesChildren()
    {
        var g = Group<VerticalLayoutGroup>(200, 300, 2);
        var layout = g.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Spacing = 10;
        // The first row asks for 40 and the second has a flexible height of 1, so the second takes
        // what is left: 300 - 40 - 10 = 250, starting at 40 + 10. Force-expand is off for height,
        // since otherwise the first row could grow as well.
        var fixedRow = g.GetChild(0).SceneObject.AddComponent<LayoutElement>();
        fixedRow.PreferredHeight = 40;
        layout.ChildForceExpandHeight = false;
        g.GetChild(1).SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new (float, float, float, float)[] { (0, 0, 200, 40), (0, 50, 200, 250) }, Placed(g));
    }

    [Fact]
    public void Grid_FillsRowsOfCells()
    {
        var g = Group<GridLayoutGroup>(250, 300, 5);
        var grid = g.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(60, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        Canvas.ForceUpdateCanvases();
        // 240 inner width fits 3 columns of 60 + 10.
        Assert.Equal(3, grid.ColumnCount(5));
        Assert.Equal(new (float, float, float, float)[]
        {
            (5, 5, 60, 40), (75, 5, 60, 40), (145, 5, 60, 40),
            (5, 50, 60, 40), (75, 50, 60, 40),
        }, Placed(g));
        // Axis 1 is the height. Five cells in three columns make two rows, so padding, rows and
        // one gap add up to 95.
        Assert.Equal(5 + 2 * 40 + 5 + 5, grid.GetPreferredSize(1));
    }

    [Fact]
    public void ContentSizeFitter_GrowsWithItsGroup_AndInactiveChildrenTakeNoPart()
    {
        var g = Group<VerticalLayoutGroup>(200, 10, 4, childH: 50);
        // Anchored and pivoted at its top left, the group keeps its top edge while its height
        // changes.
        g.AnchorMin = g.AnchorMax = new Vector2(0, 1);
        g.Pivot = new Vector2(0, 1);
        var layout = g.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 5;
        layout.Padding = new RectOffset(0, 0, 10, 10);
        g.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Three children are left to count: 10 + 150 + 10 + 10 = 180. A fourth would add another
        // 55.
        g.GetChild(3).SceneObject.SetActive(false);
        _ui.T.Frames(1);
        Assert.Equal(10 + 3 * 50 + 2 * 5 + 10, g.Rect.Height, 3);
        Assert.Equal(10 + 2 * (50 + 5), Placed(g)[2].Y, 3);
    }

    [Fact]
    public void ContentSizeFitter_SizesATextToItsPreferredWidth()
    {
        var label = _ui.Box("Label", 0, 0, 10, 10).SceneObject.AddComponent<Text>();
        label.Value = "Hello";
        label.FontSize = 30;
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        _ui.T.Frames(1);
        // The exact width depends on the font, so this only shows that the box grew well beyond
        // its first 10 units; the next check ties it to the text's own figure.
        Assert.True(label.RectTransform.Rect.Width > 50, $"width {label.RectTransform.Rect.Width}");
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
    }
}
