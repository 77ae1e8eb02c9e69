using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The showcase scene played headless on the default 540 × 960 screen, step by step.</summary>
public sealed class UiShowcaseTests : IDisposable
{
    private readonly TestEngine _t = new();

    public UiShowcaseTests()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "scenes", "UiShowcase.json");
        DocumentBuilder.BuildScene(SceneDocument.Parse(File.ReadAllText(path), path), _t.Engine.Scenes.ActiveScene);
        _t.Frames(2);
    }

    public void Dispose() => _t.Dispose();

    private T Find<T>(string path) where T : class => SceneObject.Find(path)!.GetComponent<T>()!;

    private Vector2 CentreOf(string path) => RectTransformUtility.ScreenRect((RectTransform)SceneObject.Find(path)!.Transform).Center;

    private void Play(string line)
    {
        _t.Engine.Script = InputScript.Parse($"{_t.Engine.Time.FrameCount} {line}");
        _t.Frames(1);
    }

    private void Tap(Vector2 screen)
    {
        Play(string.Create(CultureInfo.InvariantCulture, $"down {screen.X} {_t.Backend.ScreenHeight - screen.Y}"));
        Play("up");
    }

    [Fact]
    public void Steps()
    {
        // Step "the canvas fits the portrait screen": 768 canvas units across 540 pixels.
        Assert.Equal(540f / 768f, Find<Canvas>("UICanvas").ScaleFactor, 4);

        // Step "the scroll content grew to its rows": 12 rows of 64 with 6 between and 4 of padding each end.
        var content = (RectTransform)SceneObject.Find("UICanvas/Scroll/Viewport/Content")!.Transform;
        Assert.Equal(12 * 64 + 11 * 6 + 8, content.Rect.Height, 2);

        // Step "tap Play": its listener runs.
        int plays = 0;
        Find<Button>("UICanvas/Widgets/PlayButton").OnClick.AddListener(() => plays++);
        Tap(CentreOf("UICanvas/Widgets/PlayButton"));
        Assert.Equal(1, plays);

        // Step "the locked and the faded buttons do nothing".
        int muted = 0;
        Find<Button>("UICanvas/Widgets/GreyButton").OnClick.AddListener(() => muted++);
        Find<Button>("UICanvas/Group/Button").OnClick.AddListener(() => muted++);
        Tap(CentreOf("UICanvas/Widgets/GreyButton"));
        Tap(CentreOf("UICanvas/Group/Button"));
        Assert.Equal(0, muted);

        // Step "flip the toggle": the check mark hides.
        Tap(CentreOf("UICanvas/Widgets/Toggle"));
        Assert.False(Find<Toggle>("UICanvas/Widgets/Toggle").IsOn);
        Assert.False(Find<Image>("UICanvas/Widgets/Toggle/Check").Enabled);

        // Step "type a name".
        Tap(CentreOf("UICanvas/Widgets/Input"));
        Play("type Ann");
        Play("key Return");
        Assert.Equal("PlayerAnn", Find<InputField>("UICanvas/Widgets/Input").Text);

        // Step "the tutorial hole lets taps through to its target".
        int targets = 0;
        Find<Button>("UICanvas/HoleDemo/Target").OnClick.AddListener(() => targets++);
        Tap(CentreOf("UICanvas/HoleDemo/Target"));
        Assert.Equal(1, targets);

        // Step "drag the list up and let go": it moves, then settles inside its bounds.
        var scroll = Find<ScrollView>("UICanvas/Scroll");
        var start = CentreOf("UICanvas/Scroll");
        float before = scroll.VerticalNormalizedPosition;
        Play(string.Create(CultureInfo.InvariantCulture, $"down {start.X} {_t.Backend.ScreenHeight - start.Y}"));
        for (int i = 1; i <= 5; i++)
            Play(string.Create(CultureInfo.InvariantCulture, $"move {start.X} {_t.Backend.ScreenHeight - start.Y - 30 * i}"));
        Play("up");
        _t.Advance(3);
        Assert.True(scroll.VerticalNormalizedPosition < before, $"{scroll.VerticalNormalizedPosition} < {before}");
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);

        // Step "open the modal dialog": nothing beneath takes a tap.
        SceneObject.Find("UICanvas/Dialog")!.SetActive(true);
        Tap(CentreOf("UICanvas/Widgets/PlayButton"));
        Assert.Equal(1, plays);
        Assert.True(EventSystem.Current.IsPointerOverUI(CentreOf("UICanvas/Widgets/PlayButton")));
    }
}
