/*
 * Pins down how anchors, pivot, size delta and anchored position give a rectangle and a place in
 * the parent, and how a canvas scaler turns screen sizes into canvas units. Tests set one side of
 * such a relation and read the other, often without an explicit layout call, so the properties
 * themselves must be up to date when read. Resizing, reparenting and safe-area fitting are checked
 * for which values they keep and which they recompute.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    // Parent 400 x 200 with its pivot in the middle: its rectangle runs from (-200, -100) to (200, 100).
    [Theory]
    // anchorMin      anchorMax    pivot      anchored   sizeDelta     expected rect (x, y, w, h)     local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, -190f, -80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 60f, -200f, -60f, 400f, 60f, 0f, 90f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -5f, 0f, 80f, 40f, -80f, -20f, 80f, 40f, 195f, 0f)]
    public void AnchorsPivotAndSize_GiveRectAndPlace(float minX, float minY, float maxX, float maxY, float px, float py,
        float ax, float ay, float sx, float sy, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        // The size is the anchor span times the parent's size plus the size delta, and the
        // rectangle starts at minus pivot times size. The local position is the anchor point plus
        // the anchored position. In the row with anchors (0, 1) to (1, 1), the width is 400 + 0
        // and the height 0 + 60, the pivot at the top puts the rectangle at y = -60, and the local
        // y is 100 - 10 = 90.
        var parent = _ui.Box("Parent", 0, 0, 400, 200);
        parent.Pivot = new Vector2(0.5f, 0.5f);
        var child = _ui.Box("Child", 0, 0, 1, 1, parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(px, py);
        child.SizeDelta = new Vector2(sx, sy);
        child.AnchoredPosition = new Vector2(ax, ay);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect);
        Assert.Equal(new Vector2(lx, ly), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(new Vector2(ax, ay), child.AnchoredPosition);
    }

    [Fact]
    public void ParentResize_StretchedChildFollows_AndAnchoredPositionIsKept()
    {
        var parent = _ui.Box("Parent", 0, 0, 400, 200);
        var stretched = _ui.Box("Stretched", 0, 0, 0, 0, parent);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = new Vector2(-20, -20);
        var topRight = _ui.Box("Corner", 0, 0, 30, 30, parent);
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;
        topRight.Pivot = Vector2.One;
        topRight.AnchoredPosition = new Vector2(-5, -5);

        // The parent is resized after the children are set up and no layout is requested, so
        // reading the children must already reflect the new size.
        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(580, 280), stretched.Rect.Size);
        Assert.Equal(new Vector2(-5, -5), topRight.AnchoredPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        topRight.GetWorldCorners(corners);
        // Canvas at scale 1 over a 768 x 1366 screen: world units are screen pixels.
        Assert.Equal(new Vector3(595, 295, 0), corners[2]);
        // Index 0 is the bottom-left corner, 30 units in from the top-right corner at index 2,
        // which itself sits 5 units inside the parent's.
        Assert.Equal(new Vector3(565, 265, 0), corners[0]);
    }

    [Fact]
    public void Offsets_EditSizeAndPositionTogether()
    {
        var parent = _ui.Box("Parent", 0, 0, 400, 200);
        var child = _ui.Box("Child", 0, 0, 0, 0, parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.Pivot = new Vector2(0.5f, 0.5f);
        // Each offset is the distance of a corner from its own anchor. The size becomes 400 - 10 -
        // 30 = 360 by 200 - 20 - 40 = 140, and with a centred pivot the anchored position is the
        // mean of both offsets, (10 - 30) / 2 = -10. Setting the second offset must leave the
        // first as it was.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
    }

    [Fact]
    public void SetParent_WithoutWorldPosition_KeepsAnchoredPosition_WithWorldPosition_KeepsPlace()
    {
        var a = _ui.Box("A", 0, 0, 200, 200);
        var b = _ui.Box("B", 300, 300, 400, 400);
        var kept = _ui.Box("Kept", 0, 0, 50, 50, a);
        kept.AnchorMin = kept.AnchorMax = Vector2.One;
        kept.AnchoredPosition = new Vector2(-10, -10);
        var stays = _ui.Box("Stays", 20, 20, 50, 50, a);
        var before = stays.Position;

        // With false, the anchored numbers are kept and the box moves along with its new parent.
        // With true, the world position is kept and the anchored position is worked out again,
        // here 20 - 300 = -280 on both axes.
        kept.SetParent(b, false);
        stays.SetParent(b, true);

        Assert.Equal(new Vector2(-10, -10), kept.AnchoredPosition);
        // The pivot (its bottom-left corner) sits 10 units in from B's top-right corner.
        Assert.Equal(new Vector3(300 + 400 - 10, 300 + 400 - 10, 0), kept.Position);
        Assert.Equal(before, stays.Position);
        Assert.Equal(new Vector2(20 - 300, 20 - 300), stays.AnchoredPosition);
    }

    [Fact]
    public void APositionSetRightAfterSetParent_HoldsThroughTheNextLayout()
    {
        var a = _ui.Box("A", 0, 0, 200, 200);
        var b = _ui.Box("B", 300, 300, 400, 400);
        var moved = _ui.Box("Moved", 0, 0, 50, 50, a);
        var scaled = _ui.Box("Scaled", 0, 0, 50, 50, a);
        scaled.AnchoredPosition = new Vector2(5, 5);

        // A local position written straight after reparenting has to win over the anchored
        // position carried across from the old parent, even once layout has run.
        moved.SetParent(b, false);
        moved.LocalPosition = new Vector3(0, 200, 0);
        scaled.SetParent(b, false);
        scaled.LocalScale = new Vector3(2, 2, 1); // not a position: the anchored position still carries across

        _ = moved.Rect; // the layout pass after the move
        Assert.Equal(new Vector3(0, 200, 0), moved.LocalPosition);
        Assert.Equal(new Vector2(5, 5), scaled.AnchoredPosition);
    }

    /// <summary>
    /// The expected values fit (w / 768)^(1 - match) x (h / 1366)^match, so 0 follows the width
    /// alone and 1 the height alone. The last row tells this from a plain average: widths agree and
    /// the height is half, which gives the square root of 0.5, about 0.707, and not 0.75.
    /// </summary>
    [Theory]
    // screen         reference     match   expected scale
    [InlineData(768, 1366, 0f, 1f)]
    [InlineData(1536, 2732, 0f, 2f)]
    [InlineData(384, 1366, 0f, 0.5f)]
    [InlineData(384, 1366, 1f, 1f)]
    [InlineData(1080, 2400, 0f, 1.40625f)]
    [InlineData(1080, 2400, 1f, 1.7569546f)]
    [InlineData(768, 683, 0.5f, 0.70710678f)]
    public void Scaler_MatchesWidthOrHeight(int w, int h, float match, float expected)
    {
        _ui.Scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, _ui.Scaler.ComputeScale(w, h), 4);
    }

    [Fact]
    public void RootCanvas_CoversTheScreenInCanvasUnits()
    {
        // The screen changes after the scene has been built, so the canvas must be updated before
        // its scale and size are read.
        _ui.T.Backend.ScreenWidth = 540;
        _ui.T.Backend.ScreenHeight = 960;
        _ui.Scaler.MatchWidthOrHeight = 0;
        Canvas.ForceUpdateCanvases();
        float scale = 540f / 768f;
        Assert.Equal(scale, _ui.Canvas.ScaleFactor, 5);
        Assert.Equal(768f, _ui.Root.Rect.Width, 3);
        // Matching the width fixes it at 768 units, and the height follows from the same scale:
        // 960 / 0.703125 is about 1365.33.
        Assert.Equal(960f / scale, _ui.Root.Rect.Height, 3);
        // The canvas's centre is the screen's centre; a corner of the canvas maps to the screen's corner.
        Assert.Equal(new Vector2(540, 960), _ui.Canvas.CanvasToScreen(_ui.Root.Rect.Max));
    }

    [Fact]
    public void FitToSafeArea_SetsAnchorsToTheSafeFractions()
    {
        var panel = _ui.Box("SafeArea", 0, 0, 10, 10);
        // The safe area leaves out 68 units at the bottom and 88 at the top, so the panel must end
        // up 1366 - 156 = 1210 high. That works only if its earlier 10 x 10 size no longer adds to
        // the anchor span.
        panel.FitToSafeArea(new Rect(0, 68, 768, 1366 - 68 - 88), 768, 1366);
        Assert.Equal(new Vector2(0, 68f / 1366), panel.AnchorMin);
        Assert.Equal(new Vector2(1, (1366f - 88) / 1366), panel.AnchorMax);
        Assert.Equal(new Vector2(768, 1366 - 156), panel.Rect.Size);
    }
}
