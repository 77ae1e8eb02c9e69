/*
 * Exercises the bag's item counts, its time-limited unlimited uses and the user's free items,
 * share counters and skins. A DataBed supplies the saved data and a clock that can be moved with
 * Jump, and Restart shows what was really saved. Unlimited uses are stored as an end time in
 * seconds, compared with GetCurrTime.
 */
using Engine.Core;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class BagModelTests
{
    /// <summary>
    /// Fetched on each use, so that no instance from before a Restart is held on to.
    /// </summary>
    private static BagModel Bag => BagModel.Instance;

    [Fact]
    public void AddAndUseCountWithoutAFloor()
    {
        using var bed = new DataBed();
        Assert.Equal(0, Bag.Value(Constant.ItemID.Magnet));
        Assert.Equal(5, Bag.Add(Constant.ItemID.Magnet, 5, "Test"));
        Assert.Equal(8, Bag.Add(Constant.ItemID.Magnet, 3, "Test"));
        Assert.Single(LocalDataManager.BagData.data);
        // Using zero returns 0, not the 8 held, and using an item the bag lacks returns 0 without
        // creating an entry for it.
        Assert.Equal(0, Bag.Use(Constant.ItemID.Magnet, 0, "game", true));
        Assert.Equal(0, Bag.Use(Constant.ItemID.Fan, 2, "game", true));
        Assert.False(Bag.Contanis((int)Constant.ItemID.Fan));

        GameInit.Framework.Logger.EnableLog = true;
        using var log = new LogCapture();
        // 8 - 10 = -2: the balance may go negative, with only a warning, and is saved that way.
        Assert.Equal(-2, Bag.Use(Constant.ItemID.Magnet, 10, "game", true));
        Assert.Single(log.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("below 0"));
        bed.Restart();
        Assert.Equal(-2, Bag.Value(Constant.ItemID.Magnet));
        Assert.False(Bag.IsFull(Constant.ItemID.Magnet, 0));
    }

    [Fact]
    public void UnlimitedUseExtendsWhileRunningAndRestartsFromNowOnceExpired()
    {
        using var bed = new DataBed(new DateTime(2026, 2, 1, 12, 0, 0), TimeSpan.FromHours(2));
        long now = Bag.GetCurrTime();
        // GetCurrTime gives local wall time counted as if it were UTC: 12:00 with a two-hour
        // offset reads as 14:00.
        Assert.Equal(new DateTimeOffset(2026, 2, 1, 14, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), now);

        Assert.Equal(now + 3600, Bag.AddInfiniteProp(Constant.ItemID.Infinitelightning, 60, "weekly_challenge"));
        bed.Jump(TimeSpan.FromMinutes(10));
        // The grant is added to the running end, not to the present: 60 + 30 minutes make 5400
        // seconds from the start, even though ten minutes have passed.
        Assert.Equal(now + 5400, Bag.AddInfiniteProp(Constant.ItemID.Infinitelightning, 30, "weekly_challenge"));
        Assert.True(Bag.IsNoOverdue(Constant.ItemID.Infinitelightning));
        // 90 minutes less the 10 that passed; the text ends in a space.
        Assert.Equal("1h 20m ", WeekChallengeModel.Instance.GetEndTimeStr(Constant.ItemID.Infinitelightning));

        // 10 + 80 minutes land exactly on the end, which already counts as expired. The entry
        // stays in the list and is used again by the next grant.
        bed.Jump(TimeSpan.FromMinutes(80));
        Assert.Equal(0, Bag.GetInfinitePropTime(Constant.ItemID.Infinitelightning));
        Assert.False(Bag.IsNoOverdue(Constant.ItemID.Infinitelightning));
        Assert.Single(LocalDataManager.BagData.InfiniteProps);
        Assert.Equal("", WeekChallengeModel.Instance.GetEndTimeStr(Constant.ItemID.Infinitelightning));

        long later = Bag.GetCurrTime();
        Assert.Equal(later + 600, Bag.AddInfiniteProp(Constant.ItemID.Infinitelightning, 10, "weekly_challenge"));
    }

    [Fact]
    public void FreeUsesAndShareCounters()
    {
        using var bed = new DataBed();
        var user = UserModel.Instance;
        Assert.Equal(0, user.GetFreeItemValue(Constant.ItemID.Fan));
        user.UseFreeItem(Constant.ItemID.Fan, 1);
        Assert.Empty(LocalDataManager.UserData.freeItemsKey);
        user.SetFreeItem(Constant.ItemID.Fan, 1);
        // Unlike the bag, free items stop at zero: using 2 of 1 leaves 0.
        user.UseFreeItem(Constant.ItemID.Fan, 2);
        Assert.Equal(0, user.GetFreeItemValue(Constant.ItemID.Fan));

        user.ShareFBCount = 10;
        // The total takes the value assigned, while today's counter goes up by one for each
        // assignment, whatever the value: 3 and 2.
        user.ShareFBCount = 3;
        Assert.Equal((3, 2), (user.ShareFBCount, user.ShareFBCountToday));
        user.AddSkin(30001, "Test");
        user.AddSkin(30002, "Test");
        Assert.Equal([30001, 30002], LocalDataManager.UserData.unLockSkillId);
    }

    [Fact]
    public void AnUnlimitedUseEndsAtItsEndSecond_NotASecondLater()
    {
        using var bed = new DataBed(new DateTime(2026, 2, 1, 12, 0, 0));
        long start = Bag.GetCurrTime();
        long end = Bag.AddInfiniteProp(Constant.ItemID.InfiniteLife, 1, "Test");
        Assert.Equal(start + 60, end);

        bed.Jump(TimeSpan.FromSeconds(59));
        Assert.Equal(end, Bag.GetInfinitePropTime(Constant.ItemID.InfiniteLife));
        Assert.True(Bag.IsNoOverdue(Constant.ItemID.InfiniteLife));

        // The end second itself is outside the span: at 59 seconds the use still runs, at 60 it is
        // over and its stored end time becomes 0.
        bed.Jump(TimeSpan.FromSeconds(1));
        Assert.Equal(end, Bag.GetCurrTime());
        Assert.False(Bag.IsNoOverdue(Constant.ItemID.InfiniteLife));
        Assert.Equal(0, LocalDataManager.BagData.InfiniteProps.Single().endTime);
        // A grant at the end second starts from now, not from the end that has just passed.
        Assert.Equal(end + 60, Bag.AddInfiniteProp(Constant.ItemID.InfiniteLife, 1, "Test"));
    }

    [Fact]
    public void EachUnlimitedItemRunsOutOnItsOwn_WhateverOrderTheyWereGranted()
    {
        using var bed = new DataBed(new DateTime(2026, 2, 1, 12, 0, 0));
        long now = Bag.GetCurrTime();
        // The grants are deliberately not in order of their ends, so an expiry check that stopped
        // at the first entry still running would miss the other two.
        Bag.AddInfiniteProp(Constant.ItemID.InfiniteClock, 30, "Test");
        Bag.AddInfiniteProp(Constant.ItemID.Infinitelightning, 10, "Test");
        Bag.AddInfiniteProp(Constant.ItemID.InfiniteLife, 20, "Test");

        bed.Jump(TimeSpan.FromMinutes(20));
        Assert.Equal(now + 1800, Bag.GetInfinitePropTime(Constant.ItemID.InfiniteClock));
        Assert.Equal(0, Bag.GetInfinitePropTime(Constant.ItemID.Infinitelightning));
        Assert.Equal(0, Bag.GetInfinitePropTime(Constant.ItemID.InfiniteLife));
        // Entries keep the order of granting, and the 20-minute one is over because the jump lands
        // on its end.
        Assert.Equal([now + 1800, 0L, 0L], LocalDataManager.BagData.InfiniteProps.Select(p => p.endTime));
    }
}
