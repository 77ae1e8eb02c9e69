/*
 * Tests the victory dialog by opening it directly with chosen stars and seconds, without playing a
 * level to its end. It covers the texts, the timing of the stars and what the two buttons lead to.
 * Timed checks depend on the frames run so far, so adding or moving a wait shifts the checks after
 * it. The last test leaves the dialog aside and drives the helper that plays a skeletal clip and
 * calls back when it ends.
 */
using Engine.Animation;
using Engine.Core;

namespace Gameplay.Tests.EndLevel;

public sealed class VictoryDialogTests : IDisposable
{
    private const string Pending = "GameHotfix.Game.PendingScreens";
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(0, 61, "01:01")]
    [InlineData(2, 0, "00:00")]
    public void TheDialogShowsItsStarsAndTime(int stars, int seconds, string text)
    {
        _run.Boot();
        _run.Module.Call(Pending, "ShowVictory", null, stars, seconds);
        _run.WaitForDialog("UICompleteDialogView");
        Assert.Equal(text, _run.TextOf("Root/Content/uiCenter/uiTime/uiTimeText"));
        _run.Frames(1.2);
        int shown = 0;
        foreach (var s in new[] { "uiStar01", "uiStar02", "uiStar03" })
        {
            if (_run.Node("Root/Content/uiStars/" + s + "/icon").ActiveSelf) shown++;
        }
        Assert.Equal(stars, shown);
    }

    [Fact]
    public void TheStarsPopAtTheirTimes()
    {
        _run.Boot();
        _run.Module.Call(Pending, "ShowVictory", null, 3, 100);
        // The star times count from the moment the dialog reports itself shown, so the wait asks
        // for that as well as for its type.
        _run.Until(() => _run.DialogType == "UICompleteDialogView" && _run.Module.Call(EndLevelBed.UIBaseView, "get_IsShow", _run.Dialog) is true, 2);
        var icons = new[] { "uiStar01", "uiStar02", "uiStar03" }.Select(s => _run.Node("Root/Content/uiStars/" + s + "/icon")).ToArray();
        var halo = _run.Node("Root/Content/uiStars/uiStar01/eff_Star01");
        // Each star: 0.2 s hidden, then it shows at 1.5 and shrinks to 0.9 in 0.1 s, its sparkle, back to 1 in 0.1 s.
        _run.Frames(0.1);
        Assert.False(icons[0].ActiveSelf);
        Assert.Equal(1.5f, icons[0].Transform.LocalScale.X, 3);
        // Now at 0.25 s, inside the first star's shrink from 0.2 to 0.3 s. The sparkle comes at
        // 0.3 s, so it is still off here and on at 0.35 s.
        _run.Frames(0.15);
        Assert.True(icons[0].ActiveSelf);
        Assert.InRange(icons[0].Transform.LocalScale.X, 0.9f, 1.5f);
        Assert.False(halo.ActiveSelf);
        Assert.False(icons[1].ActiveSelf);
        _run.Frames(0.1);
        Assert.True(halo.ActiveSelf);
        _run.Frames(0.1);
        Assert.Equal(1f, icons[0].Transform.LocalScale.X, 2);
        Assert.False(icons[1].ActiveSelf);
        // A star takes 0.4 s and the next one starts after it: the second shows at 0.6 s, the
        // third at 1.0 s. The checks at 0.65 s and 1.05 s fall just after those moments.
        _run.Frames(0.2);
        Assert.True(icons[1].ActiveSelf);
        Assert.False(icons[2].ActiveSelf);
        _run.Frames(0.4);
        Assert.True(icons[2].ActiveSelf);
    }

    [Fact]
    public void ContinueAtTheBoosterLevelOpensThePicker_AndHomeQuitsToTheHomeWindow()
    {
        _run.Boot(level: 12);
        // Level 12 has the weekly challenge unlocked, whose dialog the home window opens first.
        _run.Bed.CloseDialogs();
        _run.Module.Call(Pending, "ShowVictory", null, 3, 100);
        _run.WaitForDialog("UICompleteDialogView");
        _run.Tap("Root/Content/uiContinueBtn");
        // Closed at once, as the home button closes it: no exit animation keeps it on the screen.
        Assert.NotEqual("UICompleteDialogView", _run.DialogType);
        _run.Frames(0.5);
        // At this level Continue does not start a level straight away, so no game scene exists
        // yet.
        Assert.Null(_run.Bed.Scene);

        _run.StartLevel();
        _run.Module.Call(Pending, "ShowVictory", null, 1, 10);
        _run.WaitForDialog("UICompleteDialogView");
        // The node is kept so that the second tap goes to the same button even though the first
        // may already have closed the dialog.
        var home = _run.Node("Root/Content/uiCloseBtn");
        _run.Tap(home);
        _run.Tap(home);
        _run.Frames(0.5);
        Assert.Null(_run.Bed.Scene);
        Assert.NotEqual("UICompleteDialogView", _run.DialogType);
        Assert.True(_run.WindowShown(1));
    }

    [Fact]
    public void ASkeletalClipThatNeverCompletesTimesOut_AndACompletedOneRunsItsActionOnce()
    {
        _run.Boot();
        var go = new SceneObject("pig");
        var view = go.AddComponent<SkeletonView>();
        view.Clips.Add(new AnimationClip { Name = "into", Length = 0.5f });
        int missing = 0, into = 0;
        // The view has no clip of this name, so only the timeout can run the action: not yet at
        // 0.6 s, but by 1.2 s. The cast matters, since without it the lambda would become a
        // Func<int>, as the increment returns a value.
        _run.Module.Call("GameHotfix.Game.ConstantHelper", "PlaySkeletonAnim", null, view, 0, "no_such_clip", false, (Action)(() => missing++));
        _run.Frames(0.6);
        Assert.Equal(0, missing);
        _run.Frames(0.6);
        Assert.Equal(1, missing);

        _run.Module.Call("GameHotfix.Game.ConstantHelper", "PlaySkeletonAnim", null, view, 0, "into", false, (Action)(() => into++));
        _run.Frames(0.4);
        Assert.Equal(0, into);
        _run.Frames(0.2);
        Assert.Equal(1, into);
        // At 2.1 s the time in which the missing clip timed out is well past, so a timeout left
        // running after the completed clip would show as a second call.
        _run.Frames(1.5);
        Assert.Equal(1, into);
        Assert.Equal(1, missing);
    }
}
