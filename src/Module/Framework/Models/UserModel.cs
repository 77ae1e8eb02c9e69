/*
 * Gives access to the local user record: level, chosen props, skins, share and daily counters,
 * piggy bank gold and free item uses. Values are read directly from the record and changes are
 * saved at once, except that pullTime lives only on this object. Free item uses sit in two
 * parallel lists, where the position of an item in the key list selects its value in the other, so
 * both must keep the same order.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>Reads and changes the user record; every setter saves it.</summary>
public class UserModel : DataModelBase<UserModel>
{
    public const string UPDATE_DRESS = "UPDATE_DRESS";

    public float pullTime;

    private static UserData Data => LocalDataManager.UserData;

    public int GetCurLevel() => Data.currentLevel;

    /// <summary>
    /// Stores the level as given, with no range check; PassLevel moves it up by exactly one.
    /// </summary>
    public void SetCurLevel(int level)
    {
        Data.currentLevel = level;
        Data.Save();
    }

    public void PassLevel()
    {
        Data.currentLevel++;
        Data.Save();
    }

    /// <summary>The record's own list; callers change it in place and save the record themselves.</summary>
    public List<Constant.ItemID> SelectProps
    {
        get => Data.selectProps;
        set
        {
            Data.selectProps = value;
            Data.Save();
        }
    }

    public int CurrSkinId
    {
        get => Data.currSkinId;
        set
        {
            Data.currSkinId = value;
            Data.Save();
        }
    }

    public void AddSkin(int skinId, string placement)
    {
        // An owned skin returns early, so the gain is tracked once and the list gets no duplicate.
        if (Data.unLockSkillId.Contains(skinId))
        {
            return;
        }
        Data.unLockSkillId.Add(skinId);
        TrackLogic.TrackGetItem("Skin_" + skinId, 1, placement);
        Data.Save();
    }

    public bool IsUnLockSkin(int skinID) => Data.unLockSkillId.Contains(skinID);

    /// <summary>Setting the total also counts one share today, whatever the value.</summary>
    public int ShareFBCount
    {
        get => Data.shareFBCount;
        set
        {
            Data.shareFBCount = value;
            // This goes through the other property, which saves too, so one assignment saves
            // twice. With a total of 4 and 1 share today, assigning 5 leaves 5 and 2.
            ShareFBCountToday = ShareFBCountToday + 1;
            Data.Save();
        }
    }

    public int ShareFBCountToday
    {
        get => Data.shareFBCountToday;
        set
        {
            Data.shareFBCountToday = value;
            Data.Save();
        }
    }

    public int FailTodyCount
    {
        get => Data.failTodyCount;
        set
        {
            Data.failTodyCount = value;
            Data.Save();
        }
    }

    public int LevelTodyCount
    {
        get => Data.levelTodyCount;
        set
        {
            Data.levelTodyCount = value;
            Data.Save();
        }
    }

    public int GetPigBankGold() => Data.pigBankGold;

    public void SetPigBankGold(int value)
    {
        Data.pigBankGold = value;
        Data.Save();
    }

    public int GetFreeItemValue(Constant.ItemID itemID)
    {
        int index = Data.freeItemsKey.IndexOf((int)itemID);
        // An item without a key, or whose position has no matching value, counts as 0 instead of
        // throwing.
        return index >= 0 && index < Data.freeItemsValue.Count ? Data.freeItemsValue[index] : 0;
    }

    /// <summary>Lowers the item's free uses today, never below 0; an item without an entry is left alone.</summary>
    public void UseFreeItem(Constant.ItemID itemID, int value)
    {
        int index = Data.freeItemsKey.IndexOf((int)itemID);
        if (index < 0 || index >= Data.freeItemsValue.Count)
        {
            return;
        }
        // With 2 uses left, using 3 stores 0, not -1.
        Data.freeItemsValue[index] = Math.Max(0, Data.freeItemsValue[index] - value);
        Data.Save();
    }

    /// <summary>
    /// Sets the number of free uses outright instead of adding to it, and accepts any value, unlike
    /// UseFreeItem, which stops at 0.
    /// </summary>
    public void SetFreeItem(Constant.ItemID itemID, int value)
    {
        int index = Data.freeItemsKey.IndexOf((int)itemID);
        if (index >= 0 && index < Data.freeItemsValue.Count)
        {
            Data.freeItemsValue[index] = value;
        }
        else
        {
            // Key and value are appended together so that a new item gets the same position in
            // both lists.
            Data.freeItemsKey.Add((int)itemID);
            Data.freeItemsValue.Add(value);
        }
        Data.Save();
    }

    /// <summary>
    /// Only records the time; the daily counters are not reset here.
    /// </summary>
    public void SaveLoginTime(long time)
    {
        Data.loginTime = time;
        Data.Save();
    }
}
