/*
 * Tests the UI extension helpers (colour parsing, tall-screen margins, number and fade tweens,
 * greying, text effects, layers and localized text) on small scene objects built by hand instead
 * of loaded layouts. Rect makes the nodes under the bed's BottomRoot, the test adds the components
 * it needs, calls the helper and reads the result back from the components. Tweens progress only
 * when the test moves the bed's engine on with Frames or Advance. The bed starts as a 1080 x 2340
 * screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace Module.Tests.UI;

public sealed class UIExtensionsTests : IDisposable
{
    private readonly UiBed _bed = new(1080, 2340);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Makes a node 200 units high under the given parent, or under BottomRoot if there is none.
    /// Where the vertical anchors are equal, SizeDelta.Y is the height itself; where they span the
    /// parent, it is the difference from the parent's height.
    /// </summary>
    private RectTransform Rect(string name, Vector2 min, Vector2 max, Transform? parent = null)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent ?? _bed.LayerRoot("BottomRoot"), false);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = new Vector2(0, 200);
        return rect;
    }

    /// <summary>
    /// The last two digits of an eight-digit text are alpha: 80 is 128 / 255, about 0.502. The
    /// three-digit form is accepted too, and a text that cannot be read gives opaque white.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    public void ColorFromHexReadsHtmlColourTexts(string text, float r, float g, float b, float a)
    {
        var c = UIExtensions.ColorFromHex(text);
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    /// <summary>
    /// At 2340 / 1080, about 2.17, the bottom-anchored node moves up 72 and the top-anchored one
    /// down 72. The stretched node gives up 72 at both ends, 200 - 2 * 72 = 56, and so stays
    /// centred. At 1920 / 1080, about 1.78, nothing changes.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 72f, -72f, 56f)]
    [InlineData(1080, 1920, 0f, 0f, 200f)]
    public void AdapterFullScreenClearsTheEdgesOnlyOnVeryTallScreens(int width, int height, float bottomMove, float topMove, float stretchedHeight)
    {
        // The size must be set before the helpers run, since they work out the margins from the
        // screen at the time of the call.
        _bed.T.Backend.ScreenWidth = width;
        _bed.T.Backend.ScreenHeight = height;
        var bottom = Rect("Bottom", new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var top = Rect("Top", new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var full = Rect("Full", Vector2.Zero, Vector2.One);

        bottom.AdapterFullScreen();
        top.AdapterFullScreen();
        full.AdapterFullScreen();

        Assert.Equal(bottomMove, bottom.AnchoredPosition.Y);
        Assert.Equal(topMove, top.AnchoredPosition.Y);
        Assert.Equal(stretchedHeight, full.SizeDelta.Y);
        Assert.Equal(0f, full.AnchoredPosition.Y);
    }

    [Fact]
    public void TweenTextNumCountsUpToTheNumber_AndAHigherTextJustShowsIt()
    {
        var text = Rect("Count", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        text.Value = "10";

        // Counting starts from the number already in the text: one frame takes 10 to 11, and
        // Advance(1) is long enough to reach 30.
        var tween = text.TweenTextNum(30);
        Assert.NotNull(tween);
        _bed.T.Frames(1);
        Assert.Equal("11", text.Value);
        _bed.T.Advance(1);
        Assert.Equal("30", text.Value);

        text.Value = "50";
        // 50 is above the target, so there is no counting down: the text is set at once and null
        // is returned. Callers must therefore expect a null tween.
        Assert.Null(text.TweenTextNum(30));
        Assert.Equal("30", text.Value);
    }

    [Fact]
    public void SetGrayGreysEveryImageBelowAndClearingGivesThemBack()
    {
        var root = Rect("Root", Vector2.Zero, Vector2.Zero);
        var own = root.SceneObject.AddComponent<Image>();
        var child = Rect("Child", Vector2.Zero, Vector2.Zero, root).SceneObject.AddComponent<Image>();
        // Switched off to show that greying and clearing reach inactive nodes as well.
        child.SceneObject.SetActive(false);

        root.SceneObject.SetGray(true);
        Assert.True(own.Material!.Greyscale);
        Assert.True(child.Material!.Greyscale);

        root.SceneObject.SetGray(false);
        // The images had no material of their own before greying, so null is the state they return
        // to.
        Assert.Null(own.Material);
        Assert.Null(child.Material);
    }

    [Fact]
    public void EffectColoursGoToTheirOwnEffect()
    {
        var text = Rect("Label", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        var outline = text.SceneObject.AddComponent<Outline>();
        var shadow = text.SceneObject.AddComponent<Shadow>();

        // Three different colours on one node, so a call that reached the wrong component would
        // show up in the asserts.
        text.SetOutlineColor("#FF0000");
        text.SetShadowColor(Color.Blue);
        text.SceneObject.SetTextColor("#00FF00");

        Assert.Equal(Color.Red, outline.EffectColor);
        Assert.Equal(Color.Blue, shadow.EffectColor);
        Assert.Equal(Color.Green, text.Color);
    }

    [Fact]
    public void DoFadeInAddsACanvasGroupAndRunsTheCallbackAtTheEnd()
    {
        var rect = Rect("Fading", Vector2.Zero, Vector2.Zero);
        bool done = false;

        rect.DoFadeIn(0.3f, () => done = true);
        var group = rect.SceneObject.GetComponent<CanvasGroup>()!;
        // The added group is at 0 as soon as the call returns, before a frame has run, so the node
        // does not flash at full alpha first. Advancing 0.5 then outlasts the 0.3 fade.
        Assert.Equal(0f, group.Alpha);
        _bed.T.Advance(0.5);

        Assert.Equal(1f, group.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void ChangeLayerReachesDescendantsOnlyWithRecursion()
    {
        var root = Rect("Root", Vector2.Zero, Vector2.Zero);
        var child = Rect("Child", Vector2.Zero, Vector2.Zero, root);

        // Without recursion the child keeps layer 0. The second call uses 9 rather than 7, so the
        // root's change is visible too.
        root.ChangeLayer(7, false);
        Assert.Equal((7, 0), (root.SceneObject.Layer, child.SceneObject.Layer));
        root.ChangeLayer(9, true);
        Assert.Equal((9, 9), (root.SceneObject.Layer, child.SceneObject.Layer));
    }

    [Fact]
    public void SetLanguageIdReachesTheLocalizedTextOfTheText()
    {
        var go = Rect("Localized", Vector2.Zero, Vector2.Zero).SceneObject;
        var text = go.AddComponent<Text>();
        var localized = go.AddComponent<LocationText>();

        text.SetLanguageID(1234, "!");

        Assert.Equal(1234, localized.LanguageID);
        // Checks just the suffix, so the test does not depend on which text belongs to id 1234.
        Assert.EndsWith("!", text.Value, StringComparison.Ordinal);
    }
}
