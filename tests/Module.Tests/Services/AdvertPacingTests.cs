/*
 * Checks when adverts are shown, refused and reported, using a ServicesBed whose simulated device
 * records adverts, analytics events and toasts. Requests go through ConstantHelper for paced
 * interstitials or straight to AdsUtils, and frames are then run so that the device can open and
 * close the advert. ConstantHelper.ITime holds the seconds left of the end-of-level cool-down and
 * GITime those of the in-play one. Tests that need these to fall start the game driver first.
 */
using DeviceSdk;
using GameHotfix.Game;
using Module.Tests.Services.Catalogue;

namespace Module.Tests.Services;

/// <summary>Interstitials and rewarded adverts on the fake clock, the game driver counting the cool-downs down.</summary>
public sealed class AdvertPacingTests
{
    private static int Shown(ServicesBed bed, string kind) => bed.Device.Adverts.Count(a => a.Kind == kind && a.Shown);

    [Fact]
    public void EndOfLevelInterstitialsFollowTheLevelGateAndTheCoolDown()
    {
        using var bed = new ServicesBed(level: 5);
        // Without the driver the cool-down would not fall during the Run calls below.
        bed.StartDriver();
        bed.Frames();

        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_fail_home);
        bed.Frames();
        Assert.Equal(0, Shown(bed, "interstitial"));
        // A request refused by the level gate sends no click event either. Level 5 is refused and
        // level 6 is served.
        Assert.Empty(bed.Events());

        LocalDataManager.UserData.currentLevel = 6;
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_next);
        bed.Frames();
        Assert.Equal(1, Shown(bed, "interstitial"));
        // The tolerance allows for the frames that have already run since the cool-down was set to
        // 90.
        Assert.Equal(90f, ConstantHelper.ITime, 0.3f);

        bed.Run(30);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_home);
        bed.Frames();
        Assert.Equal(1, Shown(bed, "interstitial"));
        // About 60 s remain, which also shows that the refused request did not set the cool-down
        // back to 90.
        Assert.InRange(ConstantHelper.ITime, 59f, 60f);

        bed.Run(60);
        // The runs add up to 90 s plus some frames, so an exact zero means the countdown stops
        // there and does not go negative.
        Assert.Equal(0f, ConstantHelper.ITime);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_home);
        bed.Frames();
        // Of the four requests only the second and the last reached the device.
        Assert.Equal(["ad_victory_next", "ad_victory_home"], bed.Device.Adverts.Where(a => a.Kind == "interstitial").Select(a => a.Placement));
        Assert.Equal(
        [
            "ads_interstitial_click {\"placement\":\"ad_victory_next\",\"ready\":true,\"level_id\":6}",
            "ads_interstitial_finish {\"placement\":\"ad_victory_next\",\"ready\":true,\"level_id\":6}",
            "ads_interstitial_click {\"placement\":\"ad_victory_home\",\"ready\":true,\"level_id\":6}",
            "ads_interstitial_finish {\"placement\":\"ad_victory_home\",\"ready\":true,\"level_id\":6}",
        ], bed.Events());
        Assert.Empty(AnalyticsAudit.Check(bed.Audit()));
    }

    [Fact]
    public void WithoutACoolDownEveryRequestShows_AndARequestWithNoAdvertLoadedStillStartsTheCoolDown()
    {
        using var bed = new ServicesBed(level: 9);
        ConstantHelper.InterstitialCD = 0;
        // The three requests are made back to back with no frame between them, and a cool-down of
        // zero lets all of them through.
        for (int i = 0; i < 3; i++) ConstantHelper.PlayInterstitialAds(AdPlacement.ad_fail_home);
        bed.Frames();
        Assert.Equal(3, Shown(bed, "interstitial"));
        Assert.Equal(0f, ConstantHelper.ITime);

        ConstantHelper.InterstitialCD = 90;
        bed.Device.Settings.InterstitialReady = false;
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_fail_home);
        bed.Frames();
        // The cool-down is taken from InterstitialCD even though no advert could be shown.
        Assert.Equal(90f, ConstantHelper.ITime, 0.3f);
        // The count is still the 3 from before, so the request without a loaded advert left no
        // record on the device.
        Assert.Equal(3, bed.Device.Adverts.Count);
        // The click is the last event, so no finish follows when nothing was ready.
        Assert.Equal("ads_interstitial_click {\"placement\":\"ad_fail_home\",\"ready\":false,\"level_id\":9}", bed.Events().Last());
    }

    [Fact]
    public void InPlayInterstitialsWaitTheirCoolDown_WhichHoldsWhilePaused()
    {
        using var bed = new ServicesBed(level: 15);
        bed.StartDriver();
        ConstantHelper.InitGameingInterstitialAds();
        Assert.Equal(120f, ConstantHelper.GITime);
        // While paused, 200 s go by, more than the whole cool-down, and GITime must still be 120.
        ConstantHelper.PauseGameingInterstitialAds(true);
        bed.Run(200);
        Assert.Equal(120f, ConstantHelper.GITime);
        ConstantHelper.PauseGameingInterstitialAds(false);
        // 100 of the 120 s are used up, so the next request comes about 20 s early. It is dropped
        // and its callback is not called.
        bed.Run(100);
        string? status = null;
        ConstantHelper.PlayGameingInterstitialAds(s => status = s);
        bed.Frames();
        Assert.Null(status);
        // This brings the unpaused time to 120.5 s, just past the cool-down.
        bed.Run(20.5);
        ConstantHelper.PlayGameingInterstitialAds(s => status = s);
        bed.Frames();
        Assert.Equal("succ", status);
        Assert.Equal("game", bed.Device.Adverts.Single().Placement);

        LocalDataManager.UserData.currentLevel = 14;
        // The timer is set to zero by hand so that the level alone is tested: at level 14 Init
        // must not raise it to 120, and Play must neither restart it nor open a second advert.
        ConstantHelper.GITime = 0;
        ConstantHelper.InitGameingInterstitialAds();
        ConstantHelper.PlayGameingInterstitialAds(null);
        Assert.Equal(0f, ConstantHelper.GITime);
        Assert.Single(bed.Device.Adverts);
    }

    [Theory]
    [InlineData("succ", true)]
    [InlineData("fail", false)]
    [InlineData("closed", false)]
    public void ARewardedAdvertAnswersTrueOnlyWhenWatchedToItsReward_AndIsAlwaysCounted(string status, bool expected)
    {
        using var bed = new ServicesBed(level: 3, s => s.RewardedCloseStatus = status);
        // A list is used and not a single flag, so that a second answer to the same request would
        // fail the comparison.
        var answers = new List<bool>();
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_revive, answers.Add);
        bed.Frames();

        Assert.Equal([expected], answers);
        Assert.Equal(
        [
            "ads_reward_start {\"placement\":\"ad_revive\",\"ready\":true,\"level_id\":3}",
            "ads_reward_finish {\"placement\":\"ad_revive\",\"level_id\":3}",
        ], bed.Events());
        // The advert counter goes up by 1 for all three close statuses, including those that earn
        // no reward.
        Assert.Contains(bed.Audit(), l => l.Method == "userAdd" && l.Properties!.ToJsonString() == "{\"AdsNum\":1}");
        Assert.Empty(AnalyticsAudit.Check(bed.Audit()));
        Assert.Empty(bed.Toasts);
    }

    [Fact]
    public void ARewardedAdvertWithNoneLoadedToastsAndNeverCallsBack()
    {
        using var bed = new ServicesBed(level: 3, s => s.RewardedReady = false);
        var answers = new List<bool>();
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_get_prop, answers.Add);
        // The extra frames give a late callback the chance to appear before the list is checked.
        bed.Frames(3);

        Assert.Empty(answers);
        Assert.Equal(["Ads loading..."], bed.Toasts);
        Assert.Equal(["ads_reward_start {\"placement\":\"ad_get_prop\",\"ready\":false,\"level_id\":3}"], bed.Events());
        Assert.Empty(bed.Device.Adverts);
    }

    /// <summary>A later request before the first closes replaces it: only the later caller is answered.</summary>
    [Fact]
    public void OnlyTheLaterOfTwoOpenRewardedRequestsIsAnswered()
    {
        using var bed = new ServicesBed(level: 3);
        var answers = new List<string>();
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_revive, ok => answers.Add("revive " + ok));
        // No frame runs between the two calls, so the first request is still open when this one
        // arrives.
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_stardouble, ok => answers.Add("double " + ok));
        bed.Frames();
        Assert.Equal(["double True"], answers);
    }

    [Fact]
    public void TheNoAdsProductHidesTheBannerAndStopsInterstitials_WhileRewardedAdvertsStay()
    {
        using var bed = new ServicesBed(level: 12);
        AdsUtils.I.ShowBanner();
        bed.Frames();
        Assert.True(bed.Device.Advertising.BannerShown);
        Assert.Contains("ads_banner {}", bed.Events());

        bed.Buy(10000);
        Assert.True(LocalDataManager.UserData.isRemoveAds);
        Assert.False(bed.Device.Advertising.BannerShown);
        // Counted after the purchase, so that the comparison below covers only what the later
        // advert calls send.
        int sent = bed.Events().Count;

        AdsUtils.I.ShowBanner();
        string? status = null;
        AdsUtils.I.ShowInterstitialAds(AdPlacement.ad_fail_home, s => status = s);
        // The callback is answered "succ" at once, before any frame runs, so a caller waiting on
        // it can carry on although no advert was shown.
        Assert.Equal("succ", status);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_next);
        bed.Frames();
        Assert.False(bed.Device.Advertising.BannerShown);
        Assert.DoesNotContain(bed.Device.Adverts, a => a.Kind == "interstitial");
        Assert.Equal(sent, bed.Events().Count);

        // Starts as null so that a callback that never came is told apart from an answer of false;
        // Assert.True fails on both.
        bool? watched = null;
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_get_prop, ok => watched = ok);
        bed.Frames();
        Assert.True(watched);
    }
}
