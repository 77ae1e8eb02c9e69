/*
 * Drives the top banner on a HomeBed with a simulated clock and reads back what its slots display.
 * xUnit builds a new instance for each case, so the constructor creates a bar and Dispose hides it
 * before the bed is torn down. Tests call Show or ScrollTo, move time on through the bed, and then
 * compare slot visibility and label text, both found by path under TopPanel/Items.
 */
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using static GameHotfix.Game.UITopBannerEx;

namespace Module.Tests.Screens;

public sealed class UITopBannerExTest : IDisposable
{
    private readonly HomeBed _bed = new();
    private readonly UITopBannerEx _bar;

    public UITopBannerExTest()
    {
        // Creation needs frames to finish, so two are run before the result is read.
        var made = Create(_bed.Ui.LayerRoot("TopRoot"));
        _bed.Ui.T.Frames(2);
        _bar = made.Result;
    }

    public void Dispose()
    {
        _bar.Hide();
        _bed.Dispose();
    }

    private bool Slot(string name) => _bar.Find("TopPanel/Items/" + name)!.ActiveSelf;

    private string Value(string name) => _bar.Find<Text>("TopPanel/Items/" + name + "/uiTxtValue")!.Value;

    [Theory]
    [InlineData(new[] { Banner.Coin, Banner.Life, Banner.Star }, true, true, true)]
    [InlineData(new[] { Banner.Coin }, true, false, false)]
    [InlineData(new Banner[0], false, false, false)]
    public void AShow_ShowsExactlyTheSlotsItNames(Banner[] slots, bool coin, bool life, bool star)
    {
        // Show has to skip the leading string, because BannerTypes is compared below with the
        // slots alone.
        var args = new List<object> { "not a slot" };
        foreach (var s in slots) args.Add(s);

        _bar.Show(args.ToArray());

        Assert.Equal(slots, _bar.BannerTypes);
        Assert.Equal((coin, life, star), (Slot("uiCoin"), Slot("uiHeart"), Slot("uiStar")));
    }

    [Fact]
    public void FiguresComeFromTheBag_AndAPurchaseRedrawsCoinsAndLivesButNotStars()
    {
        BagModel.Instance.Add(Constant.ItemID.Star, 7, "test");
        _bar.Show([Banner.Coin, Banner.Life, Banner.Star]);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        Assert.Equal(coins.ToString(), Value("uiCoin"));
        Assert.Equal("7", Value("uiStar"));
        Assert.Equal("FULL", Value("uiHeart"));

        BagModel.Instance.Add(Constant.ItemID.Coin, 100, "test");
        // The bag now holds 8 stars, but the purchase event leaves the label at 7 until
        // OnRefreshStar is dispatched.
        BagModel.Instance.Add(Constant.ItemID.Star, 1, "test");
        Global.DispatchEvent("OnIapSuccess", null);

        Assert.Equal((coins + 100).ToString(), Value("uiCoin"));
        Assert.Equal("7", Value("uiStar"));
        Global.DispatchEvent("OnRefreshStar", null);
        Assert.Equal("8", Value("uiStar"));
    }

    [Theory]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(3600, "1h ")]
    [InlineData(59, "59s")]
    [InlineData(120, "2m ")]
    [InlineData(0, "")]
    public void TheRemainingUnlimitedTime_ReadsInHoursMinutesAndSeconds(int seconds, string text)
    {
        BagModel.Instance.AddInfiniteProp(Constant.ItemID.InfiniteLife, 180, "test");
        // The prop lasts 180 minutes, or 10800 s, so this step leaves exactly the wanted
        // remainder: for 3725 the clock moves 7075 s. Parts that are zero are left out of the
        // text, and the hour and minute parts keep a trailing space.
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromSeconds(180 * 60 - seconds);

        Assert.Equal(text, _bar.GetEndTimeStr(Constant.ItemID.InfiniteLife));
    }

    [Fact]
    public void UnlimitedLives_CountDownEverySecond_AndTheSlotReadsFullWhenTheyEnd()
    {
        BagModel.Instance.AddInfiniteProp(Constant.ItemID.InfiniteLife, 126, "test");
        // 126 minutes are 7560 s, and 57 s less is 7503 s, which reads 2h 5m 3s.
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromSeconds(57);
        _bar.Show([Banner.Life]);

        _bed.Run(0.25);
        Assert.Equal("2h 5m 3s", Value("uiHeart"));
        _bed.Run(1); // frame time moves the wall clock too

        Assert.Equal("2h 5m 2s", Value("uiHeart"));

        // Three hours go past the end of the prop. The two seconds run afterwards check that the
        // label stays at FULL.
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromHours(3);
        _bed.Run(1);
        Assert.Equal("FULL", Value("uiHeart"));
        _bed.Run(2);
        Assert.Equal("FULL", Value("uiHeart"));
    }

    [Fact]
    public void ScrollTo_CountsUpInTenParts_FirstTheRemainder_AndStopsAtTheEnd()
    {
        _bar.Show([Banner.Coin]);
        var seen = new List<string>();

        _bar.ScrollTo(Banner.Coin, 0, 25, 10);
        seen.Add(Value("uiCoin"));
        // 25 in ten parts gives 2 each with 5 left over, so the label goes from 0 to 5 and then
        // takes ten steps of 2. Only changes are recorded, and 40 advances of 0.011 s outlast the
        // count.
        for (int i = 0; i < 40; i++)
        {
            _bed.Ui.T.Advance(0.011);
            if (Value("uiCoin") != seen[^1]) seen.Add(Value("uiCoin"));
        }

        Assert.Equal(["0", "5", "7", "9", "11", "13", "15", "17", "19", "21", "23", "25"], seen);
        Assert.False(Tweens.IsTweening(_bar));
    }

    [Fact]
    public void ScrollTo_WithNothingToAdd_ShowsTheStartAndStops_AndHidingTheBarStopsACount()
    {
        _bar.Show([Banner.Star]);
        _bar.ScrollTo(Banner.Star, 40, 0, 10);
        _bed.Ui.T.Advance(0.011);
        Assert.Equal("40", Value("uiStar"));
        Assert.False(Tweens.IsTweening(_bar));

        // One short advance leaves this count unfinished, so a label that still moved during the
        // later 0.5 s would show that hiding had not stopped it.
        _bar.ScrollTo(Banner.Star, 0, 100, 10);
        _bed.Ui.T.Advance(0.011);
        _bar.Hide();
        var stopped = Value("uiStar");
        _bed.Ui.T.Advance(0.5);
        Assert.Equal(stopped, Value("uiStar"));
        Assert.NotEqual("100", stopped);
    }
}
