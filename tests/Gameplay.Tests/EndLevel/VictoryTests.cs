/*
 * Plays a level to a real win and follows the victory dialog into the next level. The stars must
 * be in the player's balance when the dialog appears, before its animation has run. Continue is
 * then tapped twice, and the level after the first has to start with no dialog left open.
 */
using Engine.Core;

namespace Gameplay.Tests.EndLevel;

public sealed class VictoryTests : IDisposable
{
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    private int StarsShown()
    {
        int n = 0;
        foreach (var s in new[] { "uiStar01", "uiStar02", "uiStar03" })
        {
            if (_run.Node("Root/Content/uiStars/" + s + "/icon").ActiveSelf) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void AWinShowsItsStarsOneAfterAnother_AndContinueStartsTheNextLevel(int stars)
    {
        _run.Boot();
        _run.StartLevel();
        int starsBefore = _run.Stars;
        _run.WinWith(stars);
        _run.WaitForDialog("UICompleteDialogView");
        Assert.Equal(starsBefore + stars, _run.Stars);
        Assert.Matches(@"^\d\d:\d\d$", _run.TextOf("Root/Content/uiCenter/uiTime/uiTimeText"));
        // Three stars need about 1.2 s to pop one after another, so after 1.5 s the count is
        // final.
        _run.Frames(1.5);
        Assert.Equal(stars, StarsShown());
        _run.Shot("victory-" + stars + "-stars");

        // A double tap: the second lands on a closing dialog and does nothing.
        var next = _run.Node("Root/Content/uiContinueBtn");
        _run.Tap(next);
        _run.Tap(next);
        // Both conditions are needed: the level number alone would not show that a game scene is
        // running.
        bool started = _run.Until(() => _run.Bed.Scene is not null && _run.Bed.Level == 2, 5);
        Assert.True(started, "the next level did not start\n" + _run.Tail());
        Assert.Equal("", _run.DialogType);
    }
}
