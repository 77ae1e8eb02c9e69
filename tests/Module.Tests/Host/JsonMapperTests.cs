/*
 * Pins how JsonMapper writes and reads the game's saved data. Writing goes by the object's runtime
 * type, reading by the type the caller asks for, and a value of the wrong JSON kind throws.
 */
using System.Text.Json;
using GameHotfix.Game;
using GameInit.Framework;

namespace Module.Tests.Host;

public class JsonMapperTests
{
    [Fact]
    public void WritesPublicFieldsByNameWithEnumerationsAsNumbers()
    {
        var bag = new BagData { Type = LocalDataType.BagData, LastSyncTime = 12 };
        bag.data.Add(new BagItem(10001, 5));
        // Passed as the base class: the expected text still holds BagData's own lists, ahead of
        // the base fields.
        SerializeData asBase = bag;
        var json = JsonMapper.ToJson(asBase);
        Assert.Equal("""{"data":[{"Id":10001,"Count":5}],"InfiniteProps":[],"Type":2,"LastSyncTime":12}""", json);
    }

    [Fact]
    public void ReadsByExactNameAndOnlyIntoTheDeclaredType()
    {
        // Neither "$type" nor the differently cased CurrentLevel has any effect, so the level is 4
        // and not 9. isOpenVoice is absent from the text and keeps its initial true.
        var user = JsonMapper.ToObject<UserData>("""{"$type":"GameHotfix.Game.BagData","CurrentLevel":9,"currentLevel":4,"selectProps":[30002]}""");
        Assert.IsType<UserData>(user);
        Assert.Equal(4, user.currentLevel);
        Assert.Equal([Constant.ItemID.ClockBooster], user.selectProps);
        Assert.True(user.isOpenVoice);

        var data = (SerializeData)JsonMapper.ToObject("""{"Type":2,"data":[]}""", typeof(SerializeData))!;
        Assert.Equal(typeof(SerializeData), data.GetType());
    }

    [Fact]
    public void FillsElementsThatHaveNoParameterlessConstructor()
    {
        var activity = JsonMapper.ToObject<ActivityData>("""{"passCheckPayEachPush":[{"Id":3}],"passCheckCacheRewards":[{"Stage":8,"Id":2}]}""");
        Assert.Equal((3, false), (activity.passCheckPayEachPush[0].Id, activity.passCheckPayEachPush[0].Stage));
        Assert.Equal((2, 8), (activity.passCheckCacheRewards[0].Id, activity.passCheckCacheRewards[0].Stage));
    }

    /// <summary>
    /// In turn: text for a number, a number for a boolean, and an array for the whole object.
    /// </summary>
    [Theory]
    [InlineData("""{"currentLevel":"4"}""")]
    [InlineData("""{"isOpenMusic":1}""")]
    [InlineData("""[1,2]""")]
    public void AMemberThatDoesNotFitThrows(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonMapper.ToObject<UserData>(json));
}
