/*
 * Holds the saved progress of the gift bag, pass check and level bundle activities as plain fields
 * of one JSON record. The initializers are the state of a record with no readable text.
 * LocalDataManager calls Repair straight after parsing, before the record is used.
 */
namespace GameHotfix.Game;

/// <summary>Flags and stages of the dormant activities.</summary>
public class ActivityData : SerializeData
{
    public string EndlessGiftBagOpenTime = string.Empty;
    public string EndlessGiftBagCloseTime = string.Empty;
    public string PassCheckOpenTime = string.Empty;
    public string PassCheckCloseTime = string.Empty;
    public int EndlessGiftBagCurGiftIndex;
    public bool EndlessGiftBagNeedGame;
    public bool EndlessGiftBagIsBuy = true;
    public List<int> LevelBundleDataKey = [];
    public List<int> LevelBundleDataValue = [];
    public bool PassCheckBuy;
    public int PassCheckLv = 1;
    public int PassCheckExp;
    public List<StageInt> passCheckFreeEachStage = [];
    public List<StageInt> passCheckPayEachStage = [];
    public bool PassCheckGuide;
    public List<StageInt> passCheckCacheRewards = [];
    public bool PassCheckFirstOpen;
    public List<StageBool> passCheckFreeEachPush = [];
    public List<StageBool> passCheckPayEachPush = [];
    public bool EndlessGiftBagFirstOpen;
    public List<StageBool> endlessGiftBagPush = [];

    /// <summary>
    /// A list field added to this class needs its own line here, or a null read from the saved text
    /// stays null.
    /// </summary>
    public override void Repair(RecordRepair repair)
    {
        // Keep may return a new list, so its result must be assigned back. Int entries cannot be
        // null, so only a missing list counts as a mend here.
        LevelBundleDataKey = repair.Keep(LevelBundleDataKey);
        LevelBundleDataValue = repair.Keep(LevelBundleDataValue);
        passCheckFreeEachStage = repair.Keep(passCheckFreeEachStage);
        passCheckPayEachStage = repair.Keep(passCheckPayEachStage);
        passCheckCacheRewards = repair.Keep(passCheckCacheRewards);
        passCheckFreeEachPush = repair.Keep(passCheckFreeEachPush);
        passCheckPayEachPush = repair.Keep(passCheckPayEachPush);
        endlessGiftBagPush = repair.Keep(endlessGiftBagPush);
    }
}
