/*
 * Gives the rest of the game access to the activity record without touching its fields. Each
 * property reads the record directly, and its setter assigns the value and saves at once. Stages
 * and flags kept by id go through SetStage and SetFlag, which update or append an entry and then
 * save. Level bundle marks differ: they sit in two parallel lists and change in memory only.
 * Setters raise no event, so a view that shows these values has to read them again.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>Flags and stage lists of the dormant activities; setters save the activity record.</summary>
public class ActivityModel : DataModelBase<ActivityModel>
{
    /// <summary>
    /// Looked up on each use and not cached, so the model follows whichever record LocalDataManager
    /// currently holds.
    /// </summary>
    private static ActivityData Data => LocalDataManager.ActivityData;

    public string EndlessGiftBagOpenTime
    {
        get => Data.EndlessGiftBagOpenTime;
        // Saves even when the value is unchanged, as the other property setters do, so setting
        // several properties in a row costs one save each.
        set
        {
            Data.EndlessGiftBagOpenTime = value;
            Data.Save();
        }
    }

    public string EndlessGiftBagCloseTime
    {
        get => Data.EndlessGiftBagCloseTime;
        set
        {
            Data.EndlessGiftBagCloseTime = value;
            Data.Save();
        }
    }

    public string PassCheckOpenTime
    {
        get => Data.PassCheckOpenTime;
        set
        {
            Data.PassCheckOpenTime = value;
            Data.Save();
        }
    }

    public string PassCheckCloseTime
    {
        get => Data.PassCheckCloseTime;
        set
        {
            Data.PassCheckCloseTime = value;
            Data.Save();
        }
    }

    public int PassCheckLv
    {
        get => Data.PassCheckLv;
        // The number is stored as given; no range is checked here.
        set
        {
            Data.PassCheckLv = value;
            Data.Save();
        }
    }

    public int PassCheckExp
    {
        get => Data.PassCheckExp;
        set
        {
            Data.PassCheckExp = value;
            Data.Save();
        }
    }

    public int EndlessGiftBagCurGiftIndex
    {
        get => Data.EndlessGiftBagCurGiftIndex;
        set
        {
            Data.EndlessGiftBagCurGiftIndex = value;
            Data.Save();
        }
    }

    public bool PassCheckGuide
    {
        get => Data.PassCheckGuide;
        set
        {
            Data.PassCheckGuide = value;
            Data.Save();
        }
    }

    public bool PassCheckFirstOpen
    {
        get => Data.PassCheckFirstOpen;
        set
        {
            Data.PassCheckFirstOpen = value;
            Data.Save();
        }
    }

    public bool EndlessGiftBagFirstOpen
    {
        get => Data.EndlessGiftBagFirstOpen;
        set
        {
            Data.EndlessGiftBagFirstOpen = value;
            Data.Save();
        }
    }

    public bool EndlessGiftBagNeedGame
    {
        get => Data.EndlessGiftBagNeedGame;
        set
        {
            Data.EndlessGiftBagNeedGame = value;
            Data.Save();
        }
    }

    public bool EndlessGiftBagIsBuy
    {
        get => Data.EndlessGiftBagIsBuy;
        set
        {
            Data.EndlessGiftBagIsBuy = value;
            Data.Save();
        }
    }

    public bool PassCheckBuy
    {
        get => Data.PassCheckBuy;
        set
        {
            Data.PassCheckBuy = value;
            Data.Save();
        }
    }

    /// <summary>
    /// True just when the value paired with the id is exactly 1; an unknown id or another value
    /// gives false.
    /// </summary>
    public bool HasRecivedLevelBundle(int id)
    {
        int index = Data.LevelBundleDataKey.IndexOf(id);
        // The value list may be shorter than the key list: with keys [5, 7] and values [1], id 7
        // has index 1, which is not below the count 1, so the result is false and no exception is
        // thrown.
        return index >= 0 && index < Data.LevelBundleDataValue.Count && Data.LevelBundleDataValue[index] == 1;
    }

    /// <summary>
    /// Does not save, so the caller must save the record for the mark to survive a restart.
    /// </summary>
    public void ReceiveLevelBundle(int id) => SetLevelBundleData(id, 1);

    /// <summary>Sets the value at the key's index or appends both; in memory only.</summary>
    public void SetLevelBundleData(int key, int value)
    {
        // The position of the key is also the position of its value, so the two lists must be
        // changed together and in the same order.
        int index = Data.LevelBundleDataKey.IndexOf(key);
        if (index >= 0 && index < Data.LevelBundleDataValue.Count)
        {
            Data.LevelBundleDataValue[index] = value;
            return;
        }
        // Both lists grow by one in the same call, which keeps a new pair aligned when the lists
        // had equal length.
        Data.LevelBundleDataKey.Add(key);
        Data.LevelBundleDataValue.Add(value);
    }

    public void SetPassCheckFreeEachStage(int id, int value) => SetStage(Data.passCheckFreeEachStage, id, value);

    /// <summary>
    /// An id without an entry gives 0, the same result as a stored 0.
    /// </summary>
    public int GetPassCheckFreeEachStage(int id) => Data.passCheckFreeEachStage.Find(s => s.Id == id)?.Stage ?? 0;

    public void SetPassCheckPayEachStage(int id, int value) => SetStage(Data.passCheckPayEachStage, id, value);

    public int GetPassCheckPayEachStage(int id) => Data.passCheckPayEachStage.Find(s => s.Id == id)?.Stage ?? 0;

    public void SetPassCheckCacheRewards(int id, int value) => SetStage(Data.passCheckCacheRewards, id, value);

    public int GetPassCheckCacheRewards(int id) => Data.passCheckCacheRewards.Find(s => s.Id == id)?.Stage ?? 0;

    public void SetPassCheckFreeEachPush(int id, bool value) => SetFlag(Data.passCheckFreeEachPush, id, value);

    /// <summary>
    /// False means either a stored false or no entry; PassCheckFreeEachPushContais tells the two
    /// apart.
    /// </summary>
    public bool GetPassCheckFreeEachPush(int id) => Data.passCheckFreeEachPush.Find(s => s.Id == id)?.Stage ?? false;

    public bool PassCheckFreeEachPushContais(int id) => Data.passCheckFreeEachPush.Exists(s => s.Id == id);

    public void SetPassCheckPayEachPush(int id, bool value) => SetFlag(Data.passCheckPayEachPush, id, value);

    public bool GetPassCheckPayEachPush(int id) => Data.passCheckPayEachPush.Find(s => s.Id == id)?.Stage ?? false;

    public bool PassCheckPayEachPushContains(int id) => Data.passCheckPayEachPush.Exists(s => s.Id == id);

    public void SetEndlessGiftBagPush(int id, bool value) => SetFlag(Data.endlessGiftBagPush, id, value);

    public bool GetEndlessGiftBagPush(int id) => Data.endlessGiftBagPush.Find(s => s.Id == id)?.Stage ?? false;

    /// <summary>
    /// Tests for the entry alone, so it is true even when the stored flag is false.
    /// </summary>
    public bool EndlessGiftBagPushContains(int id) => Data.endlessGiftBagPush.Exists(s => s.Id == id);

    /// <summary>
    /// Changes the entry in place or appends one, so repeated calls for an id leave a single entry:
    /// setting id 3 to 1 and then to 2 keeps one entry with stage 2.
    /// </summary>
    private static void SetStage(List<StageInt> list, int id, int value)
    {
        var entry = list.Find(s => s.Id == id);
        if (entry is null)
        {
            list.Add(new StageInt(id, value));
        }
        else
        {
            entry.Stage = value;
        }
        // Saves the whole activity record, not the list passed in, so the list must belong to that
        // record for the change to be stored.
        Data.Save();
    }

    /// <summary>
    /// Works as SetStage does, for flags; setting false keeps the entry, so the matching Contains
    /// check stays true afterwards.
    /// </summary>
    private static void SetFlag(List<StageBool> list, int id, bool value)
    {
        var entry = list.Find(s => s.Id == id);
        if (entry is null)
        {
            list.Add(new StageBool(id, value));
        }
        else
        {
            entry.Stage = value;
        }
        Data.Save();
    }
}
