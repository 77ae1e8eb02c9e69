/*
 * Drives a scroll view with simulated pointer input, wheel events and its normalized position, and
 * checks where the content ends up. The constructor builds the same viewport and content for each
 * test, and Drag turns two points into a press, evenly spaced moves and a release. Tests then
 * advance the scene's time where inertia or the elastic return has to play out. Content 1000 high
 * behind a viewport of 300 leaves 700 units to scroll, so its anchored Y rests between 0 at the
 * top and 700 at the bottom.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;

    // A 300 x 300 viewport at the screen's bottom left over a 1000-unit-high content anchored at its top.
    public ScrollViewTests()
    {
        var viewport = _ui.ImageBox("Scroll", 0, 0, 300, 300);
        viewport.SceneObject.AddComponent<Mask>();
        _view = viewport.SceneObject.AddComponent<ScrollView>();
        _content = _ui.Box("Content", 0, 0, 0, 0, viewport.Transform);
        // Anchors and pivot both sit at the top edge, so the anchored Y is directly the distance
        // scrolled. The anchors span the full width, so a size delta of 0 in x makes the content
        // as wide as the viewport.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _content.AnchoredPosition = Vector2.Zero;
        _view.Content = _content;
        _view.Horizontal = false;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Position 1 is the top and 0 the bottom, so the content's Y is (1 - position) x 700: 0.25
    /// gives 525.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.25f, 525f)]
    [InlineData(0.5f, 350f)]
    public void NormalizedPosition_RoundTrips(float normalized, float contentY)
    {
        _view.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, _content.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, _view.VerticalNormalizedPosition, 4);
        Assert.Equal(normalized, _view.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Clamped_StopsAtTheEdges()
    {
        _view.MovementType = MovementType.Clamped;
        // Pull the content down past its top: it does not move.
        Drag(new Vector2(150, 150), new Vector2(150, 50), steps: 5);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        // Push it up by more than it has: it stops at its bottom end.
        Drag(new Vector2(150, 20), new Vector2(150, 290), steps: 3);
        Drag(new Vector2(150, 20), new Vector2(150, 290), steps: 3);
        Drag(new Vector2(150, 20), new Vector2(150, 290), steps: 3);
        _ui.T.Advance(2);
        Assert.Equal(700f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_StretchesLessThanThePull_AndReturnsAfterRelease()
    {
        _view.MovementType = MovementType.Elastic;
        _ui.Pointer("down", 150, 250);
        // Five moves of 40 pull the content 200 units below its top. The test fixes only the sign
        // and an upper bound, not the exact resistance.
        for (int i = 1; i <= 5; i++) _ui.Pointer("move", 150, 250 - 40 * i);
        float stretched = _content.AnchoredPosition.Y;
        Assert.True(stretched < 0, $"pulled past the top: {stretched}");
        Assert.True(stretched > -200, $"the pull of 200 units gives less: {stretched}");
        _ui.Pointer("up");
        _ui.T.Advance(1);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void Inertia_KeepsTheContentMoving_AndDecelerates()
    {
        _view.MovementType = MovementType.Elastic;
        _ui.Pointer("down", 150, 20);
        // The fling covers 120 units at most, far from the bottom edge, so the elastic pull does
        // not disturb the speed that is read on release.
        for (int i = 1; i <= 4; i++) _ui.Pointer("move", 150, 20 + 30 * i);
        _ui.Pointer("up");
        float released = _content.AnchoredPosition.Y;
        float speed = _view.Velocity.Y;
        Assert.True(speed > 0, "moving up after the fling");
        _ui.T.Frames(10);
        Assert.True(_content.AnchoredPosition.Y > released);
        Assert.True(_view.Velocity.Y < speed);
        _ui.T.Advance(5);
        // The velocity must reach exactly zero and not just become small.
        Assert.Equal(0f, _view.Velocity.Y);
    }

    [Fact]
    public void ValueChanged_And_DragEvents_AreRaised()
    {
        var values = new List<Vector2>();
        int begins = 0, ends = 0;
        _view.OnValueChanged.AddListener(values.Add);
        _view.OnBeginDragEvent.AddListener(_ => begins++);
        _view.OnEndDragEvent.AddListener(_ => ends++);
        // Four moves must still raise one begin and one end. Scrolling up from the top takes the
        // normalized Y below 1.
        Drag(new Vector2(150, 50), new Vector2(150, 150), steps: 4);
        Assert.Equal(1, begins);
        Assert.Equal(1, ends);
        Assert.NotEmpty(values);
        Assert.True(values[^1].Y < 1f);
    }

    [Fact]
    public void AButtonInsideTheContent_IsNotClickedByADrag()
    {
        var row = _ui.Box("Row", 0, 0, 300, 100, _content);
        row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
        row.AnchoredPosition = new Vector2(0, -100); // the content's first 100 units: screen y 200 to 300
        row.SceneObject.AddComponent<Image>();
        var button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press and release both fall on the row, so it is the drag alone that must prevent the
        // click.
        Drag(new Vector2(150, 250), new Vector2(150, 290), steps: 4);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // Waiting lets the inertia of the drag run out, so that it cannot carry the row away from
        // the tap that follows.
        _ui.T.Advance(3);
        // Back at the top, an ordinary tap on the row clicks it.
        _view.VerticalNormalizedPosition = 1;
        _ui.Tap(150, 250);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void MouseWheel_ScrollsAndStaysInside()
    {
        // Three wheel steps down move the content 120 units, 40 per step. Ten steps up would lead
        // to 120 - 400 = -280, so the content must stop at 0.
        var data = new PointerEventData { ScrollDelta = new Vector2(0, -3) };
        _view.OnScroll(data);
        Assert.Equal(120f, _content.AnchoredPosition.Y, 3);
        data.ScrollDelta = new Vector2(0, 10);
        _view.OnScroll(data);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Counting starts at 1 because the press already happened at the start point, and the last
    /// step lands exactly on the end point: 4 steps from 50 to 150 give 75, 100, 125 and 150. The
    /// cast keeps the fraction from being an integer division.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        _ui.Pointer("down", from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            _ui.Pointer("move", p.X, p.Y);
        }
        _ui.Pointer("up");
    }
}
