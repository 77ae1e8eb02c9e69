using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The economy routines that belong to no model: the first-run gift, the one-second bookkeeping
/// (expired limited offers, the reset of a new day) and whether a prop is unlocked.
/// </summary>
public class DataProcess
{
    /// <summary>The items whose daily free uses the new-day reset restores, in this order.</summary>
    public static readonly Constant.ItemID[] DailyFreeItems =
    [
        Constant.ItemID.Magnet, Constant.ItemID.Back, Constant.ItemID.Fan, Constant.ItemID.Snowflake,
        Constant.ItemID.LightningBooster, Constant.ItemID.ClockBooster, Constant.ItemID.Revive,
    ];

    private static readonly Random s_random = new();

    /// <summary>Grants the first-run gift once. The bag holding the gift is saved before the flag is cleared and
    /// saved, so a kill in between can at worst grant the gift again, never lose it.</summary>
    public static void Install()
    {
        var user = LocalDataManager.UserData;
        if (!user.InstallStatus)
        {
            return;
        }
        var bag = BagModel.Instance;
        bag.Add(Constant.ItemID.Coin, ConstantHelper.NewUserFreeCoin, "first_time");
        foreach (var prop in new[] { Constant.ItemID.Magnet, Constant.ItemID.Back, Constant.ItemID.Fan, Constant.ItemID.Snowflake })
        {
            bag.Add(prop, ConstantHelper.UnlockItemSendNum, "first_time");
        }
        bag.Add(Constant.ItemID.LightningBooster, ConstantHelper.UnlockBoostersSendNum, "first_time");
        bag.Add(Constant.ItemID.ClockBooster, ConstantHelper.UnlockBoostersSendNum, "first_time");
        user.InstallStatus = false;
        user.Save();
    }

    /// <summary>Starts the bookkeeping tick: every 1000 ms of scaled frame time, never cancelled.</summary>
    public static void Open() => FrameTimerHeap.AddTimer(0, 1000, Tick);

    /// <summary>One bookkeeping step: drop expired offers, then reset the daily counters on a new day.</summary>
    public static void Tick()
    {
        RefreshLimitLevelBundle();
        if (!IsNewDay())
        {
            return;
        }
        var user = UserModel.Instance;
        user.SaveLoginTime(GetCurrentTime());
        user.FailTodyCount = 0;
        user.LevelTodyCount = 0;
        user.ShareFBCountToday = 0;
        ResetDataByNewDay();
    }

    /// <summary>Whether the local date is later than the day of the last reset.</summary>
    public static bool IsNewDay() => LocalDataManager.UserData.loginTime < GetCurrentTime();

    public static long GetCurrentTime() => GameClock.LocalDay;

    /// <summary>Restores each daily item's free uses to its "Item" row's count; an item without a row is reported and skipped.</summary>
    public static void ResetDataByNewDay()
    {
        foreach (var item in DailyFreeItems)
        {
            var row = ItemConfig.Get((int)item);
            if (row is null)
            {
                DesignDataFaults.Report("DataProcess.ResetDataByNewDay() => no Item row " + (int)item);
                continue;
            }
            UserModel.Instance.SetFreeItem(item, row.FreeCount);
        }
    }

    public static bool IsUnLockProp(Constant.ItemID id)
    {
        int threshold = id switch
        {
            Constant.ItemID.Magnet => ConstantHelper.MagnetItemUnlockLv,
            Constant.ItemID.Back => ConstantHelper.BackItemUnlockLv,
            Constant.ItemID.Fan => ConstantHelper.FanUnlockLv,
            Constant.ItemID.Snowflake => ConstantHelper.SnowFlakeItemUnlockLv,
            Constant.ItemID.LightningBooster => ConstantHelper.lightningBoosterUnlockLv,
            Constant.ItemID.ClockBooster => ConstantHelper.ClockBoosterUnlockLv,
            _ => int.MaxValue,
        };
        return threshold != int.MaxValue && UserModel.Instance.GetCurLevel() >= threshold;
    }

    /// <summary>Drops the limited offers whose expiry is not after now, in memory only.</summary>
    public static void RefreshLimitLevelBundle()
    {
        long now = GameClock.UtcTicks;
        var expired = LocalDataManager.PurchaseData.LimitProducts.Where(p => p.Count <= now).Select(p => p.Id).ToList();
        foreach (var id in expired)
        {
            PurchaseModel.Instance.RemoveLimitProduct(id);
        }
    }

    public static void ProcessFinishLevelData(int starNumber)
    {
        var user = UserModel.Instance;
        user.SetCurLevel(user.GetCurLevel() + 1);
        BagModel.Instance.Add(Constant.ItemID.Star, starNumber, "pass_level");
        BagModel.Instance.Add(Constant.ItemID.Level, 1, "pass_level");
        UnLockLimitLevelBundle();
    }

    public static void UnLockLimitLevelBundle()
    {
        int id = GetUnlockLimitLevelBundle();
        if (id == -1)
        {
            return;
        }
        var row = StoreConfig.Get(id);
        if (row is null)
        {
            return;
        }
        PurchaseModel.Instance.SetLimitProducts(id, GameClock.UtcTicks + TimeSpan.FromMinutes(row.Duration).Ticks);
    }

    public static int GetLimitLevelBundleLevel()
    {
        var row = BundleLevelConfig.Get(7);
        if (row is null)
        {
            return 2;
        }
        var purchase = PurchaseModel.Instance;
        if (purchase.LimitProductLevel < 0)
        {
            purchase.LimitProductLevel = row.Level;
        }
        return purchase.LimitProductLevel;
    }

    public static int GetUnlockLimitLevelBundle()
    {
        int k = GetLimitLevelBundleLevel();
        int level = UserModel.Instance.GetCurLevel();
        var packs = PassLevelPackConfig.GetDefDic().Values;
        var pack = packs.FirstOrDefault(p => p.UnlockLv == level);
        if (pack is not null)
        {
            var shops = pack.ShopID.ToList(',');
            return k > 0 && shops.Count >= k ? shops[k - 1] : -1;
        }
        if (packs.Count == 0)
        {
            return -1;
        }
        int m = packs.Max(p => p.UnlockLv);
        var zero = PassLevelPackConfig.Get(0);
        if (m < level && (level - m) % 10 == 0 && zero is not null)
        {
            var shops = zero.ShopID.ToList(',');
            return shops[s_random.Next(shops.Count)];
        }
        return -1;
    }
}
