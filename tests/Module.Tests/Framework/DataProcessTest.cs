/*
 * DataProcess is exercised here through its effects on the saved records: the first-run gift, the
 * daily reset, prop unlocking and the level pack offers. Each test builds a DataBed, which
 * supplies the clock and storage, and calls Restart to see what was really stored and not just
 * held in memory. Item, store and pack tables are loaded per test where the outcome depends on
 * their rows.
 */
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class DataProcessTest
{
    [Fact]
    public void FirstRunGiftIsGrantedOnce()
    {
        using var bed = new DataBed();
        DataProcess.Install();
        var bag = BagModel.Instance;
        Assert.Equal(1000, bag.Value(Constant.ItemID.Coin));
        foreach (var id in new[] { 10003, 10004, 10005, 10006, 30001, 30002 })
        {
            // The six props get three each; with the coins that makes seven bag entries.
            Assert.Equal(3, bag.Value((Constant.ItemID)id));
        }
        bed.Restart();
        Assert.False(LocalDataManager.UserData.InstallStatus);
        // InstallStatus is now false, so a second Install must leave the coins at 1000 and not
        // 2000.
        DataProcess.Install();
        Assert.Equal(1000, BagModel.Instance.Value(Constant.ItemID.Coin));
    }

    [Fact]
    public void TheGiftIsMarkedGiven_OnlyOnceTheBagHoldingItIsSaved()
    {
        using var bed = new DataBed();
        BagData? bagWhenMarked = null;
        // The hook runs on a save, so at the first UserData save with InstallStatus false it reads
        // back the bag as stored at that moment. Saving the mark before the bag would leave an
        // incomplete gift here.
        LocalDataManager.OnDataSaveNotify = data =>
        {
            if (data is UserData { InstallStatus: false } && bagWhenMarked is null)
                bagWhenMarked = LocalDataManager.Deserialize<BagData>(LocalDataType.BagData);
        };
        try { DataProcess.Install(); }
        finally { LocalDataManager.OnDataSaveNotify = null; }

        // Were the process killed right after the mark was saved, the saved bag would hold the whole gift.
        Assert.NotNull(bagWhenMarked);
        Assert.Equal(7, bagWhenMarked!.data.Count);
        bed.Restart();
        Assert.False(LocalDataManager.UserData.InstallStatus);
        Assert.Equal(1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal(3, BagModel.Instance.Value(Constant.ItemID.ClockBooster));
    }

    [Fact]
    public void DailyCountersResetOnceAfterLocalMidnight()
    {
        // 22:30 UTC is 23:30 local one hour east.
        using var bed = new DataBed(new DateTime(2026, 3, 9, 22, 30, 0), TimeSpan.FromHours(1));
        DataBed.LoadDailyItems();
        DataProcess.Open();
        bed.Run(0.5);
        var user = LocalDataManager.UserData;
        // The day number is year times 1000 plus day of year in local time: 9 March is 31+28+9 =
        // 68.
        Assert.Equal(2026_068, user.loginTime);
        Assert.Equal([10003, 10004, 10005, 10006, 30001, 30002, 20002], user.freeItemsKey);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], user.freeItemsValue);

        UserModel.Instance.UseFreeItem(Constant.ItemID.Magnet, 1);
        UserModel.Instance.ShareFBCountToday = 4;
        user.levelTodyCount = 3;
        // Time passes within the same day, so the used Magnet must stay at 0 and not be refilled.
        bed.Run(3);
        Assert.Equal(0, UserModel.Instance.GetFreeItemValue(Constant.ItemID.Magnet));

        // From just after 23:30 this reaches about 23:59, and the following run of 60 seconds
        // crosses local midnight.
        bed.Jump(TimeSpan.FromMinutes(29));
        bed.Run(60);
        Assert.Equal(2026_069, user.loginTime);
        Assert.Equal(1, UserModel.Instance.GetFreeItemValue(Constant.ItemID.Magnet));
        Assert.Equal((0, 0), (user.shareFBCountToday, user.levelTodyCount));
        bed.Restart();
        Assert.Equal(2026_069, LocalDataManager.UserData.loginTime);
    }

    /// <summary>
    /// Only a stored day before today's counts as new: 2025_365 is less than 2026_001. An equal day
    /// does not, nor does a later one, as after the clock was set back.
    /// </summary>
    [Theory]
    [InlineData(2025_365, true)]
    [InlineData(2026_001, false)]
    [InlineData(2026_002, false)]
    public void ANewDayIsALaterCalendarDateAcrossTheYearEnd(long stored, bool expected)
    {
        using var bed = new DataBed(new DateTime(2026, 1, 1, 0, 5, 0));
        LocalDataManager.UserData.loginTime = stored;
        Assert.Equal(2026_001, DataProcess.GetCurrentTime());
        Assert.Equal(expected, DataProcess.IsNewDay());
    }

    [Fact]
    public void AMissingItemRowIsReportedOnceAndTheOthersStillReset()
    {
        using var bed = new DataBed();
        // Only Magnet has a row, so six of the seven daily items are missing. Two resets still
        // give six messages, one per missing item.
        TableBytes.Load(new ItemConfig(), "Item", "10003,Magnet,120,1,2,2,,0,,,");
        using var log = new LogCapture();
        DataProcess.ResetDataByNewDay();
        DataProcess.ResetDataByNewDay();
        Assert.Equal(2, UserModel.Instance.GetFreeItemValue(Constant.ItemID.Magnet));
        Assert.Equal(1, log.Count("no Item row 20002"));
        Assert.Equal(6, log.Count("no Item row"));
    }

    /// <summary>
    /// Magnet opens at level 3 and 30002 at level 14; coins are no unlockable prop, so even level
    /// 500 gives false.
    /// </summary>
    [Theory]
    [InlineData(10003, 2, false)]
    [InlineData(10003, 3, true)]
    [InlineData(30002, 13, false)]
    [InlineData(30002, 14, true)]
    [InlineData(10001, 500, false)]
    public void PropsUnlockAtTheirLevels(int item, int level, bool unlocked)
    {
        using var bed = new DataBed();
        UserModel.Instance.SetCurLevel(level);
        Assert.Equal(unlocked, DataProcess.IsUnLockProp((Constant.ItemID)item));
    }

    [Fact]
    public void TheDormantLevelPackChainOpensTheSecondPackOfItsLevel()
    {
        using var bed = new DataBed();
        Assert.Equal(-1, DataProcess.GetUnlockLimitLevelBundle());
        // The quotes keep "401,402" together as one field despite its comma. The second column is
        // the level the packs belong to.
        TableBytes.Load(new PassLevelPackConfig(), "PassLevelPack", "0,0,\"403\"", "1,5,\"401,402\"");
        TableBytes.Load(new StoreConfig(), "Store", "402,7,0,1,Pack,,1.99,10001|100,1,60,,0,pack");
        UserModel.Instance.SetCurLevel(4);

        // Finishing level 4 with 3 stars moves to level 5, adds the stars and one Level item, and
        // opens pack 402, the second in level 5's list. Its store row gives 60 minutes, counted
        // from the bed's unmoved clock.
        DataProcess.ProcessFinishLevelData(3);

        Assert.Equal(5, UserModel.Instance.GetCurLevel());
        Assert.Equal((3, 1), (BagModel.Instance.Value(Constant.ItemID.Star), BagModel.Instance.Value(Constant.ItemID.Level)));
        Assert.Equal(GameClock.UtcTicks + TimeSpan.FromMinutes(60).Ticks, PurchaseModel.Instance.GetLimitProducts(402));
        UserModel.Instance.SetCurLevel(15);
        // Level 15 has no row of its own and gets 403 from the row with level 0, while level 16
        // gets nothing.
        Assert.Equal(403, DataProcess.GetUnlockLimitLevelBundle());
        UserModel.Instance.SetCurLevel(16);
        Assert.Equal(-1, DataProcess.GetUnlockLimitLevelBundle());
    }
}
