/*
 * Tests the home window as a whole: opening and hiding, the Play button, the week challenge banner
 * and the level controls. `HomeBed.Open` raises the same request as the loading stage and returns
 * once the layouts are bound. Showing the home is also a refresh, which can unlock the challenge
 * or pay a step, so records and settings are prepared before `Open`. Hide and show events stand in
 * for going into a level and coming back.
 */
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Module.Tests.Support;

namespace Module.Tests.Screens;

public sealed class UIHomeWindowTest : IDisposable
{
    private const string Banner = "Root/SafeArea/TopPanel/UIChallenge/";
    private readonly HomeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static WeekChallengeModel Week => WeekChallengeModel.Instance;

    [Fact]
    public void TheFirstOpenRequest_ShowsTheHomeWithItsTopBar_AndClosesTheLoadingViewAQuarterSecondLater()
    {
        LocalDataManager.UserData.currentLevel = 4;
        var window = _bed.Open();

        Assert.True(window.DisplayObject!.ActiveInHierarchy);
        Assert.Same(_bed.Ui.LayerRoot("BottomRoot"), window.RectTransform!.Parent);
        Assert.Same(window, GameHome.Instance.HomeWindow);
        Assert.Equal("4", _bed.TextAt("Root/MiddlePanel/uiLevel/txtLevelValue"));
        var bar = window.TopBanner!;
        Assert.Equal([UITopBannerEx.Banner.Coin, UITopBannerEx.Banner.Life, UITopBannerEx.Banner.Star], bar.BannerTypes);
        Assert.True(bar.DisplayObject!.ActiveInHierarchy);
        // The three frames inside `Open` are too short for the quarter-second delay, so the
        // loading view is still up at this point.
        Assert.Equal(0, _bed.LoadingCloses);

        _bed.Run(0.25);
        Assert.Equal(1, _bed.LoadingCloses);

        // A repeated request while the home exists must neither load the layout again nor raise
        // the loading event a second time.
        Global.DispatchEvent("Event_OpenHomeWindow", null);
        _bed.Run(1);
        Assert.Equal(1, _bed.LoadingCloses);
        Assert.Equal(1, _bed.Ui.Loader.Loaded.Count(p => p == "UI/uiHome.prefab"));
    }

    [Fact]
    public void HideAndShowEvents_HideTheHomeWithItsBarAndPanels_AndBringThemBack()
    {
        var window = _bed.Open();

        Global.DispatchEvent("Event_HideHomeWindow", null);
        Assert.False(window.IsShow);
        Assert.False(window.TopBanner!.IsShow);
        Assert.False(window.HomeLeft!.IsShow || window.HomeRight!.IsShow);

        Global.DispatchEvent("Event_ShowHomeWindow", null);
        Assert.True(window.IsShow && window.TopBanner.IsShow && window.HomeLeft.IsShow && window.HomeRight!.IsShow);
    }

    [Fact]
    public void Play_StartsTheLevelOnce_IgnoringFurtherTapsWhileItIsSetUp()
    {
        _bed.Open();

        _bed.Click("Root/BottomPanel/btnPlay");
        _bed.Click("Root/BottomPanel/btnPlay");
        Assert.Equal(1, _bed.Starts);
        // The ignored second tap still plays the button sound; what is blocked is the start
        // command.
        Assert.Equal(["AU_Button", "AU_Button"], _bed.Ui.Sounds);

        // Back home after the level, Play works again.
        Global.DispatchEvent("Event_HideHomeWindow", null);
        Global.DispatchEvent("Event_ShowHomeWindow", null);
        _bed.Click("Root/BottomPanel/btnPlay");
        Assert.Equal(2, _bed.Starts);

        // A level that never came up does not leave Play dead.
        _bed.Run(5);
        // Five seconds without any hide or show have passed, so the block must also lapse by time,
        // not just when the home comes back.
        _bed.Click("Root/BottomPanel/btnPlay");
        Assert.Equal(3, _bed.Starts);
    }

    [Theory]
    [InlineData(9, null, 1)]
    [InlineData(10, null, 0)]
    [InlineData(1, Constant.ItemID.Infinitelightning, 0)]
    [InlineData(1, Constant.ItemID.InfiniteClock, 0)]
    [InlineData(1, Constant.ItemID.InfiniteLife, 1)]
    public void Play_StartsAtOnceBelowTheBoosterLevel_ElseLeavesItToTheBoosterPicker(int level, Constant.ItemID? running, int starts)
    {
        // With the unlock level at 10, level 9 starts at once and level 10 does not. A running
        // infinite lightning or clock holds the start back even at level 1, while infinite life
        // has no such effect.
        ConstantHelper.lightningBoosterUnlockLv = 10;
        LocalDataManager.UserData.currentLevel = level;
        if (running is { } id) BagModel.Instance.AddInfiniteProp(id, 10, "test");
        _bed.Open();

        _bed.Click("Root/BottomPanel/btnPlay");

        Assert.Equal(starts, _bed.Starts);
    }

    [Fact]
    public void BelowTheOpeningLevel_TheBannerShowsOnlyTheLockPlate_AndTheFirstRefreshAtThatLevelUnlocksIt()
    {
        // One level short of the opening level, so a single level-up is enough to unlock.
        ConstantHelper.WeeklyChallengeOpen = 11;
        LocalDataManager.UserData.currentLevel = 10;
        var window = _bed.Open();

        Assert.Equal("UNLOCK AT \n11", _bed.TextAt(Banner + "UIChallengeBanner/UIUnlockLevelText"));
        Assert.True(_bed.Shown(Banner + "UIChallengeBanner"));
        foreach (var part in new[] { "ChallengeBg", "UIChallengeBar", "UIProgressText", "UIIconLeft", "UIIconRight", "UIChallengeTimeText" })
        {
            Assert.False(_bed.Shown(Banner + part), part);
        }

        // This control raises the level by one, adds one level token and refreshes the home; that
        // refresh is what unlocks the challenge.
        _bed.Click("Root/BottomPanel/uiLevel");

        Assert.True(Week.UnLockChallenge);
        Assert.False(_bed.Shown(Banner + "UIChallengeBanner"));
        Assert.True(_bed.Shown(Banner + "UIChallengeBar") && _bed.Shown(Banner + "UIIconRight"));
        // Step 1 needs 10 in the table `HomeBed` loads, and a newly unlocked challenge starts with
        // nothing collected.
        Assert.Equal("0/10", _bed.TextAt(Banner + "UIProgressText"));
        Assert.Equal(11, UserModel.Instance.GetCurLevel());
        Assert.Equal(1, BagModel.Instance.Value(Constant.ItemID.Level));
        Assert.NotNull(window);
    }

    [Fact]
    public void TheProgressBar_IsFilledByTheFractionOfTheStep()
    {
        UnlockedAt(7);
        _bed.Open();

        Assert.Equal("7/10", _bed.TextAt(Banner + "UIProgressText"));
        Assert.Equal(0.7f, _bed.Node(Banner + "UIChallengeBar/UIChallengeProgress").GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void AReachedStep_IsPaidWhenTheHomeRefreshes_OneStepPerRefresh()
    {
        // Step 1 needs 10, so the 15 collected beyond it are dropped when the step is paid and not
        // carried into step 2.
        UnlockedAt(25);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);

        _bed.Open();

        // 25 collected would cover two steps of 10, but a refresh pays one and starts the next from zero.
        Assert.Equal(2, Week.ChallengeRewardIndex);
        Assert.Equal(0, Week.ChallengeProgress);
        Assert.Equal(coins + 500, BagModel.Instance.Value(Constant.ItemID.Coin));

        // Exactly what step 2 needs. Setting it pays nothing yet; the hide and show below cause
        // the refresh that pays the 2 magnets.
        Week.ChallengeProgress = 10;
        Global.DispatchEvent("Event_HideHomeWindow", null);
        Global.DispatchEvent("Event_ShowHomeWindow", null);
        Assert.Equal(3, Week.ChallengeRewardIndex);
        Assert.Equal(2, BagModel.Instance.Value(Constant.ItemID.Magnet));
    }

    [Theory]
    [InlineData("10001|500", 2, "500", "", "")]
    [InlineData("10003|2", 1, "x2", "", "")]
    [InlineData("30006|30", 3, "", "30m", "x2")]
    [InlineData("30005|15", 4, "", "15m", "")]
    public void TheRewardBadge_ShowsTheKindOfTheStepsReward(string reward, int kind, string first, string time, string count)
    {
        // A single row is enough, as `UnlockedAt(0)` leaves the challenge on step 1 with nothing
        // to pay.
        TableBytes.Load(new WCRewardConfig(), "WCReward", "1,10," + reward);
        UnlockedAt(0);
        _bed.Open();
        _bed.Run(0.25);

        const string badges = Banner + "UIIconRight/UICount/UICountText0";
        for (int i = 1; i <= 4; i++)
        {
            Assert.Equal(i == kind, _bed.Shown(badges + i));
        }
        // Each badge variant has its own texts: 1 and 2 an amount, 3 and 4 a time, 3 a count as
        // well. The empty strings in the theory data belong to texts the variant lacks and are not
        // compared.
        if (kind <= 2) Assert.Equal(first, _bed.Node(badges + kind).GetComponentInChildren<Text>(true)!.Value);
        if (kind >= 3) Assert.Equal(time, _bed.TextAt(badges + kind + "/UITimeText"));
        if (kind == 3) Assert.Equal(count, _bed.TextAt(badges + "3/UICountText"));
    }

    [Fact]
    public void TheDoubleRewardIndicator_CountsDownWhileItRuns_AndGoesWhenItEnds()
    {
        UnlockedAt(0);
        // Runs for one minute, so the 20-second jump below leaves it running and the two-minute
        // jump ends it.
        BagModel.Instance.AddInfiniteProp(Constant.ItemID.DoubleWeekly, 1, "test");
        _bed.Open();
        const string indicator = Banner + "UIIconLeft/UICountText03";
        Assert.True(_bed.Shown(indicator));

        _bed.Run(1);
        var first = _bed.TextAt(indicator + "/UITimeText");
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromSeconds(20);
        _bed.Run(1);
        Assert.NotEqual(first, _bed.TextAt(indicator + "/UITimeText"));

        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromMinutes(2);
        // Longer than a second, so that the one-second timer ticks at least once after the jump.
        _bed.Run(1.25);
        Assert.False(_bed.Shown(indicator));
    }

    [Fact]
    public void WhileTheHomeIsHidden_ItsTimersWait_SoNoNewWeekOrRewardComesUpDuringALevel()
    {
        UnlockedAt(3);
        _bed.Open();
        _bed.Run(1);
        // The start time identifies the week: unchanged means the same week is still running, a
        // new value means it was restarted.
        long started = Week.ChallengeTime;
        Global.DispatchEvent("Event_HideHomeWindow", null);

        // Eight days outlast the week, so a timer still active behind the level would restart the
        // challenge during the three seconds run next.
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromDays(8);
        _bed.Run(3);
        Assert.Equal(started, Week.ChallengeTime);
        Assert.Equal(3, Week.ChallengeProgress);

        Global.DispatchEvent("Event_ShowHomeWindow", null);
        // After the show the timers resume, and the first full tick finds the week over: new start
        // time, progress back from 3 to 0.
        _bed.Run(1.25);
        Assert.NotEqual(started, Week.ChallengeTime);
        Assert.Equal(0, Week.ChallengeProgress);
    }

    [Fact]
    public void TheLevelDownControl_NeverGoesBelowLevelOne_AndStillAddsAToken()
    {
        _bed.Open();

        _bed.Click("Root/BottomPanel/uiLevelA");

        Assert.Equal(1, UserModel.Instance.GetCurLevel());
        // Both level controls add a token, whichever way they move the level.
        Assert.Equal(1, BagModel.Instance.Value(Constant.ItemID.Level));
        Assert.Equal("1", _bed.TextAt("Root/MiddlePanel/uiLevel/txtLevelValue"));
    }

    /// <summary>
    /// Prepares a running challenge for tests that do not care how it was unlocked. Level 20
    /// against an opening level of 11 must be in place before the unlock is judged, and progress is
    /// written last so that it stands whatever the unlock does to the record. With the bed's own
    /// table, a progress of 10 or more is paid out as soon as the home opens.
    /// </summary>
    private static void UnlockedAt(int progress)
    {
        LocalDataManager.UserData.currentLevel = 20;
        ConstantHelper.WeeklyChallengeOpen = 11;
        Week.JudgeUnlockChallenge();
        Week.ChallengeProgress = progress;
    }
}
