/*
 * Exposes the local tracking record as properties that read straight from it and write back at
 * once. No copy is kept here, and a setter stores the value as given, without a range check or any
 * effect on the other counters, so callers must update related counters themselves. Prop uses are
 * kept differently, as a list of name and count pairs searched by name. Clearing that list is the
 * one change that waits for a later save.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The counters kept for analytics; every setter saves the tracking record.</summary>
public class TrackModel : DataModelBase<TrackModel>
{
    /// <summary>How <see cref="LoginTime"/> is written: the local time with the 24-hour clock.</summary>
    public const string LoginTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static TrackData Data => LocalDataManager.TrackData;

    /// <summary>
    /// Raising a counter by one reads the getter and then runs the setter, which means one save per
    /// step, even when the value written equals the old one.
    /// </summary>
    public int OpenAppCount
    {
        get => Data.OpenAppCount;
        set
        {
            Data.OpenAppCount = value;
            Data.Save();
        }
    }

    public int LastLoginDay
    {
        get => Data.LastLoginDay;
        set
        {
            Data.LastLoginDay = value;
            Data.Save();
        }
    }

    public int PlayDays
    {
        get => Data.PlayDays;
        set
        {
            Data.PlayDays = value;
            Data.Save();
        }
    }

    /// <summary>
    /// The setter keeps the text unchanged and does not apply LoginTimeFormat, so the caller has to
    /// format the time before assigning it.
    /// </summary>
    public string LoginTime
    {
        get => Data.LoginTime;
        set
        {
            Data.LoginTime = value;
            Data.Save();
        }
    }

    public int BuyNum
    {
        get => Data.BuyNum;
        set
        {
            Data.BuyNum = value;
            Data.Save();
        }
    }

    public string BuyInterval
    {
        get => Data.BuyInterval;
        set
        {
            Data.BuyInterval = value;
            Data.Save();
        }
    }

    /// <summary>
    /// The setter replaces the total instead of adding to it: with 5 stored, a payment of 3 must be
    /// assigned as 8.
    /// </summary>
    public float PayTotalMoney
    {
        get => Data.PayTotalMoney;
        set
        {
            Data.PayTotalMoney = value;
            Data.Save();
        }
    }

    public int LastTaskID
    {
        get => Data.LastTaskId;
        set
        {
            Data.LastTaskId = value;
            Data.Save();
        }
    }

    public int AfAdRewardAd
    {
        get => Data.AfAdRewardAd;
        set
        {
            Data.AfAdRewardAd = value;
            Data.Save();
        }
    }

    public int AfInsertionADs
    {
        get => Data.AfInsertionADs;
        set
        {
            Data.AfInsertionADs = value;
            Data.Save();
        }
    }

    public float AdsRevenue
    {
        get => Data.AdsRevenue;
        set
        {
            Data.AdsRevenue = value;
            Data.Save();
        }
    }

    /// <summary>
    /// Stored as given; the setter neither compares it with the previous value nor with AdsRevenue,
    /// so any such rule is up to the caller.
    /// </summary>
    public float AdsRevenueMax
    {
        get => Data.AdsRevenueMax;
        set
        {
            Data.AdsRevenueMax = value;
            Data.Save();
        }
    }

    public float LifetimeRevenue
    {
        get => Data.LifetimeRevenue;
        set
        {
            Data.LifetimeRevenue = value;
            Data.Save();
        }
    }

    public int ConsecutiveVictory
    {
        get => Data.ConsecutiveVictory;
        set
        {
            Data.ConsecutiveVictory = value;
            Data.Save();
        }
    }

    public int FailNum
    {
        get => Data.FailNum;
        set
        {
            Data.FailNum = value;
            Data.Save();
        }
    }

    public int ResetStart
    {
        get => Data.ResetStart;
        set
        {
            Data.ResetStart = value;
            Data.Save();
        }
    }

    public int ReviveNum
    {
        get => Data.ReviveNum;
        set
        {
            Data.ReviveNum = value;
            Data.Save();
        }
    }

    /// <summary>
    /// Independent of ReviveNum: setting or zeroing either one leaves the other as it was.
    /// </summary>
    public int TotalReviveNum
    {
        get => Data.TotalReviveNum;
        set
        {
            Data.TotalReviveNum = value;
            Data.Save();
        }
    }

    /// <summary>Uses of a prop in the current level, by its item name; 0 when none.</summary>
    public int GetTotalPropUseNum(string key) =>
        Data.TotalPropUseNum.Find(p => string.Equals(p.Name, key, StringComparison.Ordinal))?.Count ?? 0;

    /// <summary>
    /// Replaces the count for the name, so a caller that counts one more use passes
    /// GetTotalPropUseNum plus 1.
    /// </summary>
    public void SetTotalPropUseNum(string key, int value)
    {
        // The ordinal comparison is case-sensitive and must match the one in GetTotalPropUseNum,
        // or a count could be written under one entry and read from another.
        var entry = Data.TotalPropUseNum.Find(p => string.Equals(p.Name, key, StringComparison.Ordinal));
        if (entry is null)
        {
            // The first use of a name adds its entry; later calls find that entry and change it in
            // place, which keeps one entry per name.
            Data.TotalPropUseNum.Add(new TotalPropItem(key, value));
        }
        else
        {
            entry.Count = value;
        }
        Data.Save();
    }

    /// <summary>Empties the prop uses in memory; they reach the store with the next save.</summary>
    public void ClearTotalPropUseNum() => Data.TotalPropUseNum.Clear();
}
