/*
 * Holds running analytics totals as public fields that callers change directly, so a change stays
 * in memory until the record is written, for example by the inherited Save.
 */
namespace GameHotfix.Game;

/// <summary>Counters kept for analytics.</summary>
public class TrackData : SerializeData
{
    public int OpenAppCount;
    public int LastLoginDay;
    public int PlayDays;
    public string LoginTime = string.Empty;
    public int BuyNum;
    public string BuyInterval = string.Empty;
    public float PayTotalMoney;
    public int LastTaskId = -1;
    public int AfAdRewardAd;
    public int AfInsertionADs;
    public float AdsRevenue;
    public float AdsRevenueMax;
    public float LifetimeRevenue;
    public int ConsecutiveVictory;
    public int ReviveNum;
    public int TotalReviveNum;
    public int FailNum;
    public int ResetStart;
    public List<TotalPropItem> TotalPropUseNum = [];
    public float AtLevelTime;

    /// <summary>
    /// The field is reassigned because Keep returns the list to use from then on.
    /// </summary>
    public override void Repair(RecordRepair repair)
    {
        TotalPropUseNum = repair.Keep(TotalPropUseNum);
    }
}
