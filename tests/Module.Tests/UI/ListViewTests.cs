/*
 * Tests a list that creates just enough row views to cover its viewport and rebinds them to other
 * rows as it scrolls. The constructor prepares the row template, and Build makes a list from
 * ListJson and loads it with Bind, which notes each bound row index in _bound. ScrollTo moves the
 * content and runs a frame so that the list can follow. RowY and AssertVisibleRowsCovered work
 * out, independently of the list, which rows must show and where.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.UI;

public sealed class ListViewTests : IDisposable
{
    /// <summary>
    /// Must equal the height in RowJson, since the expected positions and counts are reckoned from
    /// it.
    /// </summary>
    private const float Row = 100;
    private readonly UiBed _bed = new();
    private readonly List<int> _bound = new();
    private readonly RowView _template = new();
    /// <summary>
    /// Tests that skip Build use this instance, and Dispose needs one in either case.
    /// </summary>
    private ListView _list = new();

    public ListViewTests()
    {
        _template.SetDisplayObject(_bed.Instance(_bed.AddLayout("Row", RowJson)));
    }

    public void Dispose()
    {
        // The list goes before the bed, whose objects it uses.
        _list.Dispose();
        _bed.Dispose();
    }

    /// <summary>A list whose viewport is <paramref name="height"/> units high, shown with <paramref name="rows"/> rows.</summary>
    private void Build(float height, int rows, string movement = "Unrestricted", bool settle = true)
    {
        // Plain text replacement: 430 and Unrestricted must each occur just once in ListJson, as
        // the viewport height and the movement type.
        var json = ListJson.Replace("430", height.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("Unrestricted", movement);
        var go = _bed.Instance(_bed.AddLayout("List" + height + movement, json));
        go.Transform.SetParent(_bed.LayerRoot("BottomRoot"), false);
        go.SetActive(true);
        _list = new ListView();
        _list.SetDisplayObject(go);
        _list.Reload(rows, _template, Bind, false);
        // Without settling, the caller can scroll before the first frame, as a dialog does that
        // opens at a given row.
        if (settle) _bed.T.Frames(1);
    }

    private void Bind(ListItemBase item) => _bound.Add(item.Index);

    private void ScrollTo(float y)
    {
        // The content hangs from its top edge, so a positive y moves it up and brings later rows
        // into view: at 250, row 2 is cut in half by the top edge.
        _list.Content!.AnchoredPosition = new Vector2(0, y);
        _bed.T.Frames(1);
    }

    /// <summary>
    /// The centre of a row, counted downwards from the top of the content: row 0 is at -50 and row
    /// 6 at -650.
    /// </summary>
    private static float RowY(int row) => -(Row * 0.5f + Row * row);

    /// <summary>Every row that shows in the viewport has a view bound to it at its place.</summary>
    private void AssertVisibleRowsCovered(float position, float height, int rows)
    {
        int first = Math.Max(0, (int)Math.Floor(position / Row));
        // The 0.01 keeps out a row that only touches the lower edge: at position 70 and height 430
        // the edge is at 500, and 499.99 / 100 gives row 4, not 5. At position 101 the rows are 1
        // to 5.
        int last = Math.Min(rows - 1, (int)Math.Floor((position + height - 0.01f) / Row));
        for (int r = first; r <= last; r++)
        {
            Assert.Contains(_list.Items!, v => v.Index == r && Math.Abs(v.Position.Y - RowY(r)) < 0.01f);
        }
    }

    [ModuleFact]
    public void ThirtyRowsInAViewportOfFourAndAThirdRowsMakeSixViews_AndOneRowDownRecyclesTheFirst()
    {
        Build(430, 30);
        // A viewport of 4.3 rows can cut a row at both ends: at offset 75 it spans 75 to 505 and
        // touches rows 0 to 5. Six views are therefore the fewest that cover every position.
        Assert.Equal([0, 1, 2, 3, 4, 5], _bound);
        Assert.Equal(6, _list.Content!.ChildCount);
        Assert.Equal(3000f, _list.Content.Rect.Height);
        var firstView = _list.Items![0];
        Assert.Equal(RowY(0), firstView.Position.Y);

        ScrollTo(1);
        // At 101 row 0 has wholly left the viewport, so its view is free to become row 6. It also
        // moves to the end of Items and of the sibling order.
        ScrollTo(101);

        Assert.Equal(6, _bound[^1]);
        Assert.Same(firstView, _list.Items![^1]);
        Assert.Equal(6, firstView.Index);
        Assert.Equal(RowY(6), firstView.Position.Y);
        Assert.Equal(5, firstView.RectTransform!.SiblingIndex);
        Assert.Equal(6, _list.Content.ChildCount);
    }

    /// <summary>
    /// The strides cover a step of less than a row, of exactly one row, and of more than two rows,
    /// where several views have to be recycled in one frame.
    /// </summary>
    [ModuleTheory]
    [InlineData(37f)]
    [InlineData(100f)]
    [InlineData(230f)]
    public void ScrollingToTheEndAndBackReusesTheViewsAndBindsOnlyRealRows(float stride)
    {
        Build(430, 30);
        float end = 3000 - 430;
        var views = _list.Items!.ToArray();
        for (float y = 1; y < end; y += stride)
        {
            ScrollTo(y);
            AssertVisibleRowsCovered(y, 430, 30);
        }
        ScrollTo(end);
        AssertVisibleRowsCovered(end, 430, 30);
        Assert.Equal(29, _list.Items!.Max(v => v.Index));
        for (float y = end; y > 0; y -= stride)
        {
            ScrollTo(y);
            AssertVisibleRowsCovered(y, 430, 30);
        }
        ScrollTo(0);

        Assert.All(_bound, r => Assert.InRange(r, 0, 29));
        Assert.Equal([0, 1, 2, 3, 4, 5], _list.Items!.Select(v => v.Index));
        // Sorting both sides by hash code compares them without regard to order: the same view
        // objects must still be in use, however often they were recycled.
        Assert.Equal(views.OrderBy(v => v.GetHashCode()), _list.Items!.OrderBy(v => v.GetHashCode()));
        Assert.Equal(6, _list.Content!.ChildCount);
    }

    [ModuleFact]
    public void AKeepReloadRebindsTheVisibleViewsWithoutMovingThem()
    {
        Build(430, 30);
        var before = _list.Items!.Select(v => (v, v.Position)).ToArray();
        // Cleared so that the list holds only what the reload binds. No frame is run afterwards,
        // so the binding has to happen inside Reload.
        _bound.Clear();

        _list.Reload(30, _template, Bind, true);

        Assert.Equal([0, 1, 2, 3, 4, 5], _bound);
        Assert.Equal(before, _list.Items!.Select(v => (v, v.Position)));
        Assert.Equal(6, _list.Content!.ChildCount);
    }

    [ModuleFact]
    public void ANewReloadRebuildsTheViews()
    {
        Build(430, 30);
        var old = _list.Items![0];
        // Held before the reload, so that the test can still ask the old object whether it was
        // destroyed.
        var oldObject = old.DisplayObject!;
        _bound.Clear();

        _list.Reload(12, _template, Bind, false);
        _bed.T.Frames(1);

        Assert.True(oldObject.IsDestroyed);
        Assert.DoesNotContain(old, _list.Items!);
        Assert.Equal([0, 1, 2, 3, 4, 5], _bound);
        Assert.Equal(1200f, _list.Content!.Rect.Height);
        Assert.Equal(6, _list.Content.ChildCount);
    }

    /// <summary>
    /// With 4.3 rows counted as five, the target is two rows above the wanted one: row 10 gives (10
    /// - 2) * 100 = 800. Row 0 would give -200 and is held at 0. Row 29 may go to 2700, past the
    /// last full view at 3000 - 430 = 2570, because this list's movement is unrestricted.
    /// </summary>
    [ModuleTheory]
    [InlineData(430f, 0, 0f)]
    [InlineData(430f, 10, 800f)]    // five rows visible: the row goes two rows below the top
    [InlineData(430f, 29, 2700f)]
    [InlineData(430f, 40, 2800f)]   // clamped to the content height less two rows
    [InlineData(700f, 10, 600f)]    // seven rows visible: three and a half go to four
    public void ScrollToItemBringsTheRowToTheMiddle(float height, int row, float expected)
    {
        Build(height, 30);
        _list.ScrollToItem(row);
        _bed.T.Advance(0.2);
        Assert.Equal(expected, _list.Content!.AnchoredPosition.Y, 2);
    }

    // The weekly challenge's list: 30 rows of 100 in a view of 5.8 rows that keeps its content inside. The list is
    // made and scrolled in one frame, as a dialog does on opening; a slow frame (0.1 s) ends the scroll at once,
    // before the scroll view has reported any position.
    [ModuleTheory]
    [InlineData(15, 1 / 60.0, 1200f, new[] { 12, 13, 14, 15, 16, 17 })]
    [InlineData(15, 0.1, 1200f, new[] { 12, 13, 14, 15, 16, 17 })]
    [InlineData(8, 0.1, 500f, new[] { 5, 6, 7, 8, 9, 10 })]
    [InlineData(22, 0.1, 1900f, new[] { 19, 20, 21, 22, 23, 24 })]
    [InlineData(30, 0.1, 2420f, new[] { 24, 25, 26, 27, 28, 29 })]
    [InlineData(30, 1 / 60.0, 2420f, new[] { 24, 25, 26, 27, 28, 29 })]
    public void ScrollingToAMiddleRowAsTheListOpensShowsTheRowsThere(int row, double frame, float y, int[] shown)
    {
        _bed.T.Frames(1);
        // A view of 5.8 rows counts as six, so the target is three rows above: row 15 gives 1200
        // and row 8 gives 500. Row 30, one past the last, would give 2700, but the clamped scroll
        // view keeps it at 3000 - 580 = 2420.
        Build(580, 30, "Clamped", settle: false);
        _list.ScrollToItem(row);
        _bed.T.Engine.RunFrames(20, frame);

        Assert.Equal(y, _list.Content!.AnchoredPosition.Y, 2);
        foreach (int r in shown)
        {
            Assert.Contains(_list.Items!, v => v.Index == r && Math.Abs(v.Position.Y - RowY(r)) < 0.01f);
        }
        AssertVisibleRowsCovered(y, 580, 30);
        Assert.All(_list.Items!, v => Assert.InRange(v.Index, 0, 29));
        // A viewport of 580 can touch seven rows, for example 0 to 6 at offset 50, so seven views
        // are needed.
        Assert.Equal(7, _list.Content.ChildCount);
    }

    [ModuleFact]
    public void ARowWhoseBindingFailsStaysTransparent_AndTheOthersShow()
    {
        var go = _bed.Instance(_bed.AddLayout("ListF", ListJson));
        _list.SetDisplayObject(go);
        using var log = new LogCapture();

        _list.Reload(30, _template, item =>
        {
            // The exception must not leave Reload, or the rows after this one would stay unbound.
            // Alpha is read without running a frame, so a row turns opaque during the reload, and
            // only if its binding succeeds.
            if (item.Index == 2) throw new InvalidOperationException("bad row");
        }, false);

        var alphas = _list.Items!.Select(v => v.DisplayObject!.GetComponent<CanvasGroup>()!.Alpha).ToArray();
        Assert.Equal(new[] { 1f, 1f, 0f, 1f, 1f, 1f }, alphas);
    }

    [ModuleFact]
    public void AListWithoutAScrollViewSaysSoInTheEngineLog_AndMakesNoRows()
    {
        using var log = new LogCapture();
        _list.SetDisplayObject(_bed.Instance(_bed.AddPanel("NoScroll")));

        _list.Reload(30, _template, Bind, false);

        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text == "ScrollRect script not found!");
        // Items stays null rather than empty when no scroll view is found, so callers must allow
        // for that.
        Assert.Null(_list.Items);
        Assert.Empty(_bound);
    }

    private const string RowJson = """
        { "name": "Row", "nodes": [ { "name": "Row", "transform": { "type": "RectTransform", "SizeDelta": [600, 100] },
          "children": [ { "name": "Label", "transform": { "type": "RectTransform" } } ] } ] }
        """;

    // The viewport and the content are placed by their top-left corners.
    private const string ListJson = """
        { "name": "List", "nodes": [ { "name": "List", "transform": { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [0, 1],
            "Pivot": [0, 1], "SizeDelta": [600, 430] },
          "components": [ { "type": "ScrollView", "fields": { "Content": { "ref": "Content" }, "Horizontal": false,
              "MovementType": "Unrestricted", "Inertia": false } } ],
          "children": [ { "name": "Content", "transform": { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1],
              "Pivot": [0, 1], "SizeDelta": [0, 0] } } ] } ] }
        """;
}
