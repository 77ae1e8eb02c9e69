/*
 * The saved records are tested through LocalDataManager and the Preferences store beneath it:
 * defaults, mapping from JSON, saving, and recovery from damaged text. Most tests write or save
 * text under a record's key, call Restart to make the manager read it again, and then check the
 * record and the log. A record lives under its own name, with ".last" holding the last good copy
 * and ".bad" the text that could not be read.
 */
using Engine.Storage;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class LocalDataManagerTest
{
    [Fact]
    public void FirstStartGivesTheDefaults()
    {
        using var bed = new DataBed(new DateTime(2026, 7, 4, 10, 0, 0));
        var user = LocalDataManager.UserData;
        Assert.Equal((1, true, 1, 1), (user.currentLevel, user.InstallStatus, user.leveBoxID, user.starBoxID));
        Assert.Equal([30001], user.unLockSkillId);
        Assert.Equal("2026/07/04", user.BirthDay);
        Assert.Equal(-1, LocalDataManager.PurchaseData.limitProductLevel);
        Assert.Equal(-1, LocalDataManager.TrackData.LastTaskId);
        Assert.Equal((1, 1), (LocalDataManager.WeekChallengeData.challengeIndex, LocalDataManager.WeekChallengeData.challengeRewardIndex));
        Assert.Equal(LocalDataType.WeekChallengeData, LocalDataManager.WeekChallengeData.Type);
        // Reading defaults does not store them; the key appears only with a save.
        Assert.False(Preferences.HasKey("UserData"));
    }

    [Fact]
    public void MembersMapByNameAndTheTypeFollowsTheKey()
    {
        using var bed = new DataBed();
        // The stored Type 3 is wrong on purpose: the record's Type must come from the key it was
        // read under. Unknown members are skipped, and absent ones such as isOpenMusic keep their
        // defaults.
        Preferences.SetString("UserData", """{"currentLevel":7,"Type":3,"unknownMember":[1,2],"selectProps":[30001]}""");
        Preferences.SetString("BagData", """{"Type":0,"data":[{"Id":10001,"Count":40}]}""");
        bed.Restart();

        var user = LocalDataManager.UserData;
        Assert.Equal(7, user.currentLevel);
        Assert.True(user.isOpenMusic);
        Assert.Equal(LocalDataType.UserData, user.Type);
        Assert.Equal([Constant.ItemID.LightningBooster], user.selectProps);
        Assert.Equal(LocalDataType.BagData, LocalDataManager.BagData.Type);
        Assert.Equal(40, BagModel.Instance.Value(Constant.ItemID.Coin));

        // Saving writes only the members the record knows, so the unknown one is lost from the
        // store.
        user.Save();
        Assert.DoesNotContain("unknownMember", Preferences.GetString("UserData"));
    }

    [Fact]
    public void EveryRecordReadsBackWhatItSaved()
    {
        using var bed = new DataBed();
        LocalDataManager.ActivityData.passCheckFreeEachStage.Add(new StageInt(4, 9));
        LocalDataManager.ActivityData.endlessGiftBagPush.Add(new StageBool(2, true));
        LocalDataManager.ActivityData.Save();
        LocalDataManager.TrackData.TotalPropUseNum.Add(new TotalPropItem("Magnet", 3));
        LocalDataManager.TrackData.AdsRevenue = 0.1f;
        LocalDataManager.TrackData.Save();
        // Expiry ticks lie far above the int range, so Count must survive as a long.
        LocalDataManager.PurchaseData.LimitProducts.Add(new LimitProductItem(7, 638_000_000_000_000_000));
        LocalDataManager.PurchaseData.Save();
        LocalDataManager.UserData.fbName = "Ünïcode \"quoted\"";
        LocalDataManager.UserData.Save();
        bed.Restart();

        Assert.Equal((4, 9), (LocalDataManager.ActivityData.passCheckFreeEachStage[0].Id, LocalDataManager.ActivityData.passCheckFreeEachStage[0].Stage));
        Assert.True(LocalDataManager.ActivityData.endlessGiftBagPush[0].Stage);
        Assert.Equal(("Magnet", 3), (LocalDataManager.TrackData.TotalPropUseNum[0].Name, LocalDataManager.TrackData.TotalPropUseNum[0].Count));
        Assert.Equal(0.1f, LocalDataManager.TrackData.AdsRevenue);
        Assert.Equal(638_000_000_000_000_000, LocalDataManager.PurchaseData.LimitProducts[0].Count);
        Assert.Equal("Ünïcode \"quoted\"", LocalDataManager.UserData.fbName);
        // A text never set stays null through the round trip and does not turn into an empty one.
        Assert.Null(LocalDataManager.UserData.uid);
    }

    [Fact]
    public void SaveStampsUtcSeconds()
    {
        using var bed = new DataBed(new DateTime(2026, 1, 5, 9, 0, 0));
        LocalDataManager.WeekChallengeData.Save();
        // 9:00 UTC on 5 January 2026 is 1767603600 seconds since 1970. The stamp must reach the
        // stored text too, and not just the object.
        Assert.Equal(1767603600, LocalDataManager.WeekChallengeData.LastSyncTime);
        Assert.Contains("\"LastSyncTime\":1767603600", Preferences.GetString("WeekChallengeData"));
    }

    /// <summary>
    /// The three cases fail differently: no JSON at all, a text where a number belongs, and a count
    /// of 99999999999, above the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("TrackData", "not json at all")]
    [InlineData("UserData", """{"currentLevel":"forty"}""")]
    [InlineData("BagData", """{"data":[{"Id":10001,"Count":99999999999}]}""")]
    public void AnUnreadableTextFallsBackToDefaultsAndIsKeptUnderTheBadKey(string key, string text)
    {
        using var bed = new DataBed();
        Preferences.SetString(key, text);
        using var log = new LogCapture();
        bed.Restart();

        // No save has happened, so there is no good copy to turn to and the defaults are used.
        Assert.Equal(1, log.Count("LocalDataManager.Deserialize() => 反序列化数据出错，Error:"));
        Assert.Equal(text, Preferences.GetString(key + ".bad"));
        Assert.Equal(1, LocalDataManager.UserData.currentLevel);
        Assert.Equal(0, BagModel.Instance.Value(Constant.ItemID.Coin));

        SerializeData record = key switch
        {
            "TrackData" => LocalDataManager.TrackData,
            "UserData" => LocalDataManager.UserData,
            _ => LocalDataManager.BagData,
        };
        // Saving replaces the unreadable text under the main key. The next start then logs no
        // further error, so the count stays at 1, while the ".bad" text remains.
        record.Save();
        bed.Restart();
        Assert.Equal(1, log.Count("反序列化数据出错"));
        Assert.Equal(text, Preferences.GetString(key + ".bad"));
    }

    /// <summary>
    /// The number is the repairs expected: a null list counts as one and a null entry inside a list
    /// as one, so a null data list plus a single null entry makes 2.
    /// </summary>
    [Theory]
    [InlineData("UserData", """{"freeItemsKey":null,"currentLevel":7}""", 1)]
    [InlineData("BagData", """{"data":null,"InfiniteProps":[null]}""", 2)]
    [InlineData("BagData", """{"data":[null,{"Id":10001,"Count":5}],"InfiniteProps":null}""", 2)]
    [InlineData("PurchaseData", """{"PurchaseDatas":null,"LimitProducts":[null]}""", 2)]
    public void NullListsInARecord_AreRepairedToEmpty_AndLogged_SoTheBookkeepingRuns(string key, string text, int repaired)
    {
        using var bed = new DataBed();
        Preferences.SetString(key, text);
        using var log = new LogCapture();
        bed.Restart();

        Assert.Equal(1, log.Count($"LocalDataManager.Deserialize() => {key}: {repaired} missing list(s) or entries repaired to empty"));
        Assert.Equal(0, log.Count("反序列化数据出错"));
        // One round of bookkeeping walks the repaired lists and would throw on a null left in
        // them.
        DataProcess.Tick();
        Assert.Equal(0, BagModel.Instance.Value(Constant.ItemID.Magnet));
        Assert.Equal(0, BagModel.Instance.GetInfinitePropTime(Constant.ItemID.Magnet));
        if (key == "UserData") Assert.Equal(7, LocalDataManager.UserData.currentLevel);
        // Dropping the null entry must not take the valid coin entry beside it.
        if (text.Contains("\"Count\":5")) Assert.Equal(5, BagModel.Instance.Value(Constant.ItemID.Coin));
    }

    [Fact]
    public void ABrokenRecord_IsReadFromItsLastGoodCopy_BeforeTheDefaults()
    {
        using var bed = new DataBed();
        var user = LocalDataManager.UserData;
        user.currentLevel = 12;
        user.InstallStatus = false;
        // This save also leaves the good copy that the later start falls back on.
        user.Save();
        Preferences.SetString("UserData", "{\"currentLevel\":12,"); // cut off mid-write elsewhere
        using var log = new LogCapture();
        bed.Restart();

        Assert.Equal(1, log.Count("LocalDataManager.Deserialize() => UserData: read from its last good copy"));
        Assert.Equal(12, LocalDataManager.UserData.currentLevel);
        Assert.False(LocalDataManager.UserData.InstallStatus); // no second first-run gift
        Assert.Equal("{\"currentLevel\":12,", Preferences.GetString("UserData.bad"));

        // With both the main text and the copy unreadable, only the defaults remain, so the level
        // goes from 12 back to 1.
        Preferences.SetString("UserData", "broken");
        Preferences.SetString("UserData.last", "broken too");
        bed.Restart();
        Assert.Equal(1, log.Count("UserData: the last good copy cannot be read either; the record starts from its defaults"));
        Assert.Equal(1, LocalDataManager.UserData.currentLevel);
    }

    [Fact]
    public void ARecordThatNeedsRepair_GivesWayToALastGoodCopyThatDoesNot()
    {
        using var bed = new DataBed();
        // Adding coins saves the bag, which creates the good copy holding 250.
        BagModel.Instance.Add(Constant.ItemID.Coin, 250, "test");
        // This text parses but needs two repairs. Repairing it would give an empty bag, so an
        // intact copy is preferred over a repaired record.
        Preferences.SetString("BagData", """{"data":null,"InfiniteProps":[null]}""");
        using var log = new LogCapture();
        bed.Restart();

        Assert.Equal(1, log.Count("LocalDataManager.Deserialize() => BagData: read from its last good copy"));
        Assert.Equal(250, BagModel.Instance.Value(Constant.ItemID.Coin));
    }
}
