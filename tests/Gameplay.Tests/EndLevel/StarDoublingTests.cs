/*
 * Follows the star doubling window, window 4, from its moving offer to the advert's payout. The
 * multiplier is read from the window while frames run and compared with the text on the button.
 * The simulated device then decides how the advert ends: first as failed, which must leave the
 * window usable, then as a success, which pays the stars and closes the window.
 */
using DeviceSdk;
using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.EndLevel;

public sealed class StarDoublingTests : IDisposable
{
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    private object? Window => _run.Window(4);

    private bool Shown => _run.WindowShown(4);

    private int Multi => (int)_run.Module.Call("GameHotfix.Game.UICompleteWindow", "get_Multi", Window)!;

    [Fact]
    public void TheOfferFollowsTheArrow_AndAWatchedAdvertMultipliesTheStarsThenMovesOn()
    {
        _run.Boot();
        _run.OpenWindow(4, 3);
        // Opened with 3 stars, the offer starts at the multiplier 2, hence "+6".
        Assert.Equal("+6", _run.TextOf(Window, "Root/Content/uiButtons/ButtonDoubleVideo/txtDoubleStarValue"));
        Assert.Equal("3", _run.TextOf(Window, "Root/Content/UIComplateStar/img_bg/txtValue"));
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            _run.Frames(0.1);
            seen.Add(Multi);
            Assert.Equal("+" + Multi * 3, _run.TextOf(Window, "Root/Content/uiButtons/ButtonDoubleVideo/txtDoubleStarValue"));
        }
        // Thirty samples 0.1 s apart cover 3 s, in which the multiplier must have taken the values
        // 2 to 5. Superset would allow further values as well.
        Assert.Superset(new HashSet<int> { 2, 3, 4, 5 }, seen);
        Assert.Contains(5, seen);
        _run.Shot("star-doubling");

        // A cancelled advert changes nothing.
        DeviceSimulator.Current.Settings.RewardedCloseStatus = "fail";
        int stars = _run.Stars;
        _run.Tap(_run.Node(Window, "Root/Content/uiButtons/ButtonDoubleVideo"));
        _run.Frames(3);
        Assert.Equal(stars, _run.Stars);
        Assert.True(_run.Node(Window, "Root/Content/uiButtons/ButtonNext").GetComponent<Button>()!.Interactable);

        DeviceSimulator.Current.Settings.RewardedCloseStatus = "succ";
        _run.Tap(_run.Node(Window, "Root/Content/uiButtons/ButtonDoubleVideo"));
        Assert.True(_run.Until(() => _run.Stars > stars, 4), "no stars from the advert\n" + _run.Tail());
        // Read after the payout, so the checks below hold only if the multiplier stands still once
        // the advert has paid. At 4, for example, 12 stars are added, the total shows 15 and the
        // reward text "+12".
        int multi = Multi;
        Assert.Equal(stars + 3 * multi, _run.Stars);
        Assert.Equal((3 + 3 * multi).ToString(), _run.TextOf(Window, "Root/Content/UIComplateStar/img_bg/txtValue"));
        Assert.Equal("+" + 3 * multi, _run.TextOf(Window, "Root/Content/uiTxtRewardStar"));
        Assert.False(_run.Node(Window, "Root/Content/uiButtons/ButtonNext").GetComponent<Button>()!.Interactable);
        Assert.True(_run.Until(() => !Shown, 1.5), "the window stayed\n" + _run.Tail());
    }
}
