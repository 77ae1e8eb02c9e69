/*
 * Tests a single home icon with its countdown, red dot and click, and the home events that redraw
 * or destroy the icons a window holds. `Make` hands the icon callbacks that read this class's
 * fields, so a test changes `_time` or `_dot` and then triggers a redraw to see the effect.
 * `HomeBed` supplies the layouts and the layer the icon is attached to.
 */
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Module.Tests.Screens;

public sealed class UIHomeIconTest : IDisposable
{
    private readonly HomeBed _bed = new();
    /// <summary>
    /// A negative time means no countdown: empty text and no plate. Zero means time is up and hides
    /// the whole icon.
    /// </summary>
    private float _time = -999f;
    private bool _dot;
    private int _clicks;

    public void Dispose() => _bed.Dispose();

    private UIHomeIcon Make()
    {
        var made = UIHomeIcon.Create(_bed.Ui.LayerRoot("TopRoot"), "icon_gift", () => _time, () => _clicks++, () => _dot);
        // Creation finishes over frames; reading `Result` before it completes would block the
        // thread that has to run them.
        _bed.Ui.T.Frames(2);
        return made.Result!;
    }

    [Fact]
    public void TheCountdown_HasNoPlateWithoutATime_ShowsTheTimeLeft_AndHidesTheIconWhenItIsUp()
    {
        var icon = Make();
        Assert.Equal("", icon.Find<Text>("txt")!.Value);
        Assert.False(icon.Find("imgbg")!.ActiveSelf);

        _time = 90f;
        icon.SetTime();
        Assert.Equal(ConstantHelper.GetFormatTimeFromFloat(90f), icon.Find<Text>("txt")!.Value);
        Assert.True(icon.Find("imgbg")!.ActiveSelf);

        _time = 0f;
        icon.SetTime();
        Assert.False(icon.DisplayObject!.ActiveSelf);
    }

    [Fact]
    public void TheRedDot_PulsesWhileAsked_AndAClickHidesItAndRunsTheAction()
    {
        _dot = true;
        var icon = Make();
        var point = icon.Find("point")!;
        Assert.True(point.ActiveSelf);
        _bed.Ui.T.Advance(0.25);
        // A quarter second into the pulse the dot must be visibly larger than its resting size,
        // hence a range and not an exact scale.
        Assert.True(point.Transform.LocalScale.X is > 1.05f and < 1.25f, point.Transform.LocalScale.ToString());

        icon.Find<Button>("btn")!.OnClick.Invoke();

        Assert.False(point.ActiveSelf);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public async Task AnIconWhoseLayoutCannotBeMade_IsNotCreated()
    {
        _bed.Ui.Loader.Layouts.Remove("UI/HomeItem/AcItem.prefab");

        var made = UIHomeIcon.Create(_bed.Ui.LayerRoot("TopRoot"), "icon_gift", null, null, null);
        _bed.Ui.T.Frames(2);

        // A failed layout ends the task normally with null, so callers check the result instead of
        // catching.
        Assert.True(made.IsCompleted);
        Assert.Null(await made);
    }

    [Fact]
    public void TheHomesIconEvents_RedrawEveryIconsTime_AndDestroyThemAll()
    {
        var window = _bed.Open();
        var left = Make();
        var right = Make();
        window.LeftIcons.Add(left);
        window.RightIcons.Add(right);

        // Changing the field redraws nothing by itself; the event makes both icon lists ask for
        // the time again.
        _time = 30f;
        Global.DispatchEvent("Event_UpdateHomeIcon", null);
        Assert.True(left.Find("imgbg")!.ActiveSelf && right.Find("imgbg")!.ActiveSelf);

        Global.DispatchEvent("Event_CreateHomeIcon", null);
        _bed.Ui.T.Frames(1);
        Assert.Empty(window.LeftIcons);
        Assert.Empty(window.RightIcons);
        Assert.True(left.DisplayObject == null && right.DisplayObject == null);
    }
}
