/*
 * Drives purchases, adverts and analytics through a ServicesBed whose simulated device can be
 * told, by method name, which bridge calls must fail. The tests act through the game's own entry
 * points (IapManager, AdsUtils, TrackLogic), let frames run so that the bridges' messages arrive,
 * then read the bag, the purchase counts, the store's ledger, the log and the sent events.
 * Listeners and save hooks that a test adds sit on static members, so a finally block takes them
 * off again.
 */
using GameHotfix.Framework;
using GameHotfix.Game;

namespace Module.Tests.Services;

/// <summary>Faults of the purchase, advert and analytics paths that the game mends.</summary>
public sealed class MendedFaultTests
{
    /// <summary>Each item of a grant is in the store before analytics hears of it, also for an item the bag held.</summary>
    [Fact]
    public void AGrantSavesEveryItemBeforeItIsReported()
    {
        using var bed = new ServicesBed();
        BagModel.Instance.Add(Constant.ItemID.Coin, 50, "Test");
        // Drops whatever the setup sent, so that Reported starts from zero.
        bed.Device.Analytics.Clear();
        // Looks at one service alone, so an event that goes to several would still count once.
        int Reported() => bed.Device.Analytics.Records.Count(r => r.Name == "get_item" && r.Service == "ThinkingAnalytics");
        var bagSaves = new List<int>();
        LocalDataManager.OnDataSaveNotify = d =>
        {
            // Notes at a bag save how many items were already reported. Row 301 gives a Magnet and
            // then a Coin, so saving first yields 0 and 1, while reporting first would yield 1 and
            // 2.
            if (d.Type == LocalDataType.BagData) bagSaves.Add(Reported());
        };
        try
        {
            IapManager.I.Purchase(301);
            bed.Frames();
        }
        finally
        {
            LocalDataManager.OnDataSaveNotify = null;
        }
        // Magnet (a new entry), then Coin (an entry the bag held): each is saved while the reports before it are out.
        Assert.Equal([0, 1], bagSaves.Take(2));
        Assert.Equal(2, Reported());
    }

    [Fact]
    public void BrokenAnalyticsAndABrokenBannerDoNotStopAPaidGrant()
    {
        // The settings action runs before the bed starts the bridges, so these calls already fail
        // during the start.
        using var bed = new ServicesBed(settings: s => s.FailingMethods = ["track", "sendEvent", "logEvent", "userAdd", "timeEvent", "hideBanner"]);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        bed.Buy(10000);
        bed.Buy(201);

        Assert.True(LocalDataManager.UserData.isRemoveAds);
        // Row 10000 puts no coins in the bag, so the whole 1000 comes from row 201.
        Assert.Equal(coins + 1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal((1, 1), (PurchaseModel.Instance.GetPurchaseData(10000), PurchaseModel.Instance.GetPurchaseData(201)));
        Assert.Equal([10000, 201], bed.Grants.Select(IapSuccessEvent.RowOf));
        Assert.Empty(bed.Device.Store.Ledger.Unfinished);
        Assert.True(bed.Log.Has("purchase_finish was not sent"));
        Assert.True(bed.Log.Has("AdsUtils.HideBanner => the advert bridge failed"));
        // Reads the saved data back: the coins and the flag must have been stored, not just held
        // in memory.
        bed.Data.Restart();
        Assert.Equal(coins + 1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.True(LocalDataManager.UserData.isRemoveAds);
    }

    [Fact]
    public void AFailingListenerOfTheGrantDoesNotStopItsRecord()
    {
        using var bed = new ServicesBed();
        static void Throws(BaseEvent e) => throw new InvalidOperationException("screen fault");
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, Throws);
        try
        {
            bed.Buy(101);
        }
        finally
        {
            // The listeners are registered statically; one left behind would throw in later tests
            // too.
            Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, Throws);
        }
        // A paid purchase sends purchase_finish as its last event, so finding it here shows that
        // the grant went on past the listener that threw.
        Assert.StartsWith("purchase_finish", bed.Events().Last());
        Assert.True(IapLedger.IsGranted("sim-000001"));
    }

    [Fact]
    public void TheRemovalOfABoughtLimitedOfferIsSaved()
    {
        using var bed = new ServicesBed();
        // Both times lie far beyond the half second that Buy runs, so 401 goes because it was
        // bought, and 402 must stay.
        PurchaseModel.Instance.SetLimitProducts(401, GameClock.UtcTicks + TimeSpan.FromHours(1).Ticks);
        PurchaseModel.Instance.SetLimitProducts(402, GameClock.UtcTicks + TimeSpan.FromHours(2).Ticks);
        bed.Buy(401);
        bed.Data.Restart();
        Assert.False(PurchaseModel.Instance.LimitProductsContains(401));
        Assert.True(PurchaseModel.Instance.LimitProductsContains(402));
    }

    /// <summary>A screen that sells one row (the piggy bank) can tell its own purchase from another one.</summary>
    [Fact]
    public void TheGrantEventNamesTheBoughtRow_AndKeepsItsPayload()
    {
        using var bed = new ServicesBed();
        int paidOut = 0;
        void PiggyBank(BaseEvent e)
        {
            // 500 is a row id here; in the payload of row 101 below it is a number of coins.
            if (IapSuccessEvent.RowOf(e) == 500) paidOut++;
        }
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, PiggyBank);
        try
        {
            bed.Buy(101);
            bed.Buy(500);
        }
        finally
        {
            Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, PiggyBank);
        }
        Assert.Equal(1, paidOut);
        Assert.Equal(new Dictionary<int, int> { [10001] = 500 }, bed.Grants[0].EventObj);
        Assert.Equal("com.larkmoor.stormvale.coin500", ((IapSuccessEvent)bed.Grants[0]).ProductID);
        // Row 500 holds no items, hence the null payload, so a listener can learn the row only
        // from the event itself.
        Assert.Null(bed.Grants[1].EventObj);
        // A plain BaseEvent names no row and reads as -1, which equals none of the row ids.
        Assert.Equal(-1, IapSuccessEvent.RowOf(new BaseEvent(IapManager.EVENT_ID_IAP_SUCCESS, null)));
    }

    [Fact]
    public void AnalyticsThatFailsNeverThrowsIntoTheGame()
    {
        using var bed = new ServicesBed(level: 2, s => s.FailingMethods = ["track"]);
        TrackLogic.TrackStartLevel();
        TrackLogic.TrackGetItem("Coin", 1, "Test");
        TrackLogic.TrackShowBanner();
        // Takes the user data away on top of the failing "track", so level_restart must be held
        // back and logged whichever of the two breaks first.
        LocalDataManager.UserData = null!;
        TrackLogic.TrackLevelRestart(1);
        Assert.True(bed.Log.Has("TrackLogic => level_start was not sent"));
        Assert.True(bed.Log.Has("TrackLogic => level_restart was not sent"));
    }

    [Fact]
    public void AnAdvertTheBridgeCannotShowAnswersFalse_AndAFailingReadinessReadsAsNotReady()
    {
        using var bed = new ServicesBed(level: 8, s => s.FailingMethods = ["showRewardAds", "showInterstitialAds"]);
        var answers = new List<bool>();
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_revive, answers.Add);
        string? status = null;
        AdsUtils.I.ShowInterstitialAds(AdPlacement.ad_fail_home, s => status = s);
        bed.Frames();
        Assert.Equal([false], answers);
        Assert.Equal("fail", status);

        // Replaces the list: showing works again, but the readiness questions fail and have to
        // read as false.
        bed.Device.Settings.FailingMethods = ["isReadyRewardAd", "isReadyInterstitial", "showBanner"];
        Assert.False(AdsUtils.I.IsReadyRewardAd);
        Assert.False(AdsUtils.I.IsReadyInterstitial);
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_get_prop, answers.Add);
        AdsUtils.I.ShowBanner();
        bed.Frames();
        // Still the one answer from ad_revive: an advert that is not ready raises the toast and
        // leaves the callback uncalled.
        Assert.Equal([false], answers);
        Assert.Equal(["Ads loading..."], bed.Toasts);
        Assert.True(bed.Log.Has("AdsUtils.ShowRewardAds => the advert bridge failed for ad_revive"));
    }

    [Fact]
    public void AStoreThatCannotBeReachedGrantsNothingAndThrowsNothing()
    {
        using var bed = new ServicesBed(settings: s => s.FailingMethods = ["purchase"]);
        bed.Buy(101);
        Assert.Empty(bed.Grants);
        Assert.True(bed.Log.Has("IapManager.Purchase => the store cannot be reached"));
        // The click is reported even though the store call fails, and no purchase_finish follows.
        // The split keeps the name from "name {properties}".
        Assert.Equal(["purchase_click"], bed.Events().Select(e => e.Split(' ')[0]));
    }
}
