/*
 * Holds one player's record as public fields whose initializers describe a new player: level 1,
 * skin 30001, voice, music and vibration on. DataProcess clears InstallStatus once the first-run
 * gift is granted, and compares loginTime with the current day to decide on the daily reset.
 */
using System.Globalization;
using Engine.Core;

namespace GameHotfix.Game;

/// <summary>The player's progress, settings and daily counters.</summary>
public class UserData : SerializeData
{
    public string? uid;
    public int accountType;
    public int currSkinId = 30001;
    /// <summary>
    /// Starts with the same id as currSkinId, so the default skin is already in the list.
    /// </summary>
    public List<int> unLockSkillId = [30001];
    public int failTodyCount;
    public int levelTodyCount;
    public bool InstallStatus = true;
    public int currentLevel = 1;
    public bool isRemoveAds;
    public bool isOpenVoice = true;
    public bool isOpenMusic = true;
    public bool isOpenVibrate = true;
    public bool isFirstOpen = true;
    public int leveBoxID = 1;
    public int starBoxID = 1;
    public List<int> freeItemsKey = [];
    public List<int> freeItemsValue = [];

    /// <summary>Local calendar day of the last new-day reset, year × 1000 + day of the year.</summary>
    public long loginTime;
    public int pigBankGold;
    public int shareFBCount;
    public int shareFBCountToday;
    public string? fbIconUrl;
    public string? fbName;
    /// <summary>
    /// Taken when the object is created; the invariant culture keeps the slashes and the Gregorian
    /// year whatever the device's language.
    /// </summary>
    public string BirthDay = Clock.Now.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
    public string region = string.Empty;
    public List<Constant.ItemID> selectProps = [];

    public override void Repair(RecordRepair repair)
    {
        unLockSkillId = repair.Keep(unLockSkillId);
        freeItemsKey = repair.Keep(freeItemsKey);
        freeItemsValue = repair.Keep(freeItemsValue);
        selectProps = repair.Keep(selectProps);
    }
}
