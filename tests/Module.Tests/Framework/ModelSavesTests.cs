/*
 * Two theories share one pattern: change a model, restart the bed, and read the value again
 * through the model. The first finds the public setters by reflection, so a new property on a
 * listed model is covered without further work. The second runs a hand-kept table of methods, to
 * which a new saving method must be added. A change left only in memory is lost at the restart and
 * fails the test.
 */
using System.Reflection;
using GameHotfix.Framework;
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

/// <summary>Every change that a model documents as saved reaches the store at once: each case makes one change
/// and reads it back after the next start of the game, with no other save in between.</summary>
public class ModelSavesTests
{
    /// <summary>Each settable property of a model, by model and name.</summary>
    public static TheoryData<string, string> SettableProperties()
    {
        var data = new TheoryData<string, string>();
        foreach (var model in Models)
        {
            // DeclaredOnly leaves out what a model inherits from its base class. Read-only
            // properties and those with a non-public setter are filtered out below.
            foreach (var property in model.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (property.SetMethod is { IsPublic: true }) data.Add(model.Name, property.Name);
            }
        }
        return data;
    }

    /// <summary>
    /// A model missing from this list has none of its setters tested.
    /// </summary>
    private static readonly Type[] Models =
    [
        typeof(UserModel), typeof(BagModel), typeof(PurchaseModel), typeof(TrackModel), typeof(WeekChallengeModel), typeof(ActivityModel),
    ];

    /// <summary>
    /// The static Instance property belongs to the base class, and a plain reflection lookup on the
    /// derived type does not return inherited statics, hence BaseType. It is looked up at each use,
    /// so a read after Restart takes the instance of that moment.
    /// </summary>
    private static object Instance(Type model) =>
        model.BaseType!.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>Values unlike any default, tried in turn until the property reads back something new.</summary>
    private static IEnumerable<object> Candidates(Type type) => type switch
    {
        _ when type == typeof(int) => [1, 7, 0],
        _ when type == typeof(long) => [123_456_789L],
        _ when type == typeof(float) => [2.5f],
        _ when type == typeof(bool) => [true, false],
        _ when type == typeof(string) => ["2026-03-04 05:06:07"],
        _ when type == typeof(List<Constant.ItemID>) => [new List<Constant.ItemID> { Constant.ItemID.ClockBooster }],
        _ => throw new InvalidOperationException("no test value for " + type),
    };

    /// <summary>
    /// Values are compared as text because a list read after a restart is a different object with
    /// equal content. A string is itself enumerable and must be kept from being split into
    /// characters; the invariant culture keeps numbers alike on machines with other regional
    /// settings.
    /// </summary>
    private static string Show(object? value) => value is System.Collections.IEnumerable list and not string
        ? string.Join(",", list.Cast<object>())
        : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "null";

    [Theory]
    [MemberData(nameof(SettableProperties))]
    public void EverySetterSavesItsRecord(string model, string name)
    {
        using var bed = new DataBed();
        var type = Models.Single(m => m.Name == model);
        var property = type.GetProperty(name)!;
        string before = Show(property.GetValue(Instance(type)));
        string? written = null;
        foreach (var value in Candidates(property.PropertyType))
        {
            // The value is read back through the getter, so a setter that ignores or adjusts it is
            // judged by what it really keeps.
            property.SetValue(Instance(type), value);
            written = Show(property.GetValue(Instance(type)));
            if (written != before) break;
        }
        // Without a visible change, the check after the restart would pass even for a setter that
        // saves nothing.
        Assert.NotEqual(before, written);

        bed.Restart();
        Assert.Equal(written, Show(property.GetValue(Instance(type))));
    }

    /// <summary>The saving operations that are methods, each with what it changed as read after a restart.</summary>
    public static TheoryData<string> SavingOperations() => new(Operations.Keys);

    /// <summary>
    /// Change makes the one saving call, Read fetches the result through the model, and Expected
    /// must hold both before and after the restart. Expected is boxed, so its type has to match
    /// what Read returns: 2026_123L and 60L are long because those reads are.
    /// </summary>
    private static readonly Dictionary<string, (Action Change, Func<object> Read, object Expected)> Operations = new()
    {
        ["UserModel.SetCurLevel"] = (() => UserModel.Instance.SetCurLevel(9), () => UserModel.Instance.GetCurLevel(), 9),
        ["UserModel.PassLevel"] = (() => UserModel.Instance.PassLevel(), () => UserModel.Instance.GetCurLevel(), 2),
        ["UserModel.AddSkin"] = (() => UserModel.Instance.AddSkin(4, "Test"), () => UserModel.Instance.IsUnLockSkin(4), true),
        ["UserModel.SetPigBankGold"] = (() => UserModel.Instance.SetPigBankGold(40), () => UserModel.Instance.GetPigBankGold(), 40),
        ["UserModel.SetFreeItem"] = (() => UserModel.Instance.SetFreeItem(Constant.ItemID.Fan, 3), () => UserModel.Instance.GetFreeItemValue(Constant.ItemID.Fan), 3),
        ["UserModel.UseFreeItem"] = (() =>
        {
            // The entry is made in memory only, so the use's own save is what stores it.
            LocalDataManager.UserData.freeItemsKey.Add((int)Constant.ItemID.Fan);
            // Keys and values are paired by position, so both lists must grow together. Using 1 of
            // 3 leaves 2.
            LocalDataManager.UserData.freeItemsValue.Add(3);
            UserModel.Instance.UseFreeItem(Constant.ItemID.Fan, 1);
        }, () => UserModel.Instance.GetFreeItemValue(Constant.ItemID.Fan), 2),
        ["UserModel.SaveLoginTime"] = (() => UserModel.Instance.SaveLoginTime(2026_123), () => LocalDataManager.UserData.loginTime, 2026_123L),
        ["BagModel.Add"] = (() => BagModel.Instance.Add(Constant.ItemID.Coin, 5, "Test"), () => BagModel.Instance.Value(Constant.ItemID.Coin), 5),
        ["BagModel.Use"] = (() =>
        {
            // The item is put in memory without a save, so the stored 3 (5 less 2) can come only
            // from Use itself.
            LocalDataManager.BagData.data.Add(new BagItem((int)Constant.ItemID.Coin, 5));
            BagModel.Instance.Use(Constant.ItemID.Coin, 2, "game", true);
        }, () => BagModel.Instance.Value(Constant.ItemID.Coin), 3),
        ["BagModel.SetData"] = (() =>
        {
            // An existing entry of 5 makes SetData's result of 8 a replacement; adding would give
            // 13.
            LocalDataManager.BagData.data.Add(new BagItem((int)Constant.ItemID.Coin, 5));
            BagModel.Instance.SetData((int)Constant.ItemID.Coin, 8);
        }, () => BagModel.Instance.Value(Constant.ItemID.Coin), 8),
        ["BagModel.AddInfiniteProp"] = (() => BagModel.Instance.AddInfiniteProp(Constant.ItemID.InfiniteClock, 1, "Test"),
            () => BagModel.Instance.GetInfinitePropTime(Constant.ItemID.InfiniteClock) - BagModel.Instance.GetCurrTime(), 60L),
        ["PurchaseModel.SetPurchaseData"] = (() => PurchaseModel.Instance.SetPurchaseData(3, 2), () => PurchaseModel.Instance.GetPurchaseData(3), 2),
        ["PurchaseModel.Add"] = (() => PurchaseModel.Instance.Add(3), () => PurchaseModel.Instance.GetPurchaseData(3), 1),
        ["PurchaseModel.SetLimitProducts"] = (() => PurchaseModel.Instance.SetLimitProducts(3, long.MaxValue), () => PurchaseModel.Instance.GetLimitProducts(3), long.MaxValue),
        ["TrackModel.SetTotalPropUseNum"] = (() => TrackModel.Instance.SetTotalPropUseNum("Fan", 4), () => TrackModel.Instance.GetTotalPropUseNum("Fan"), 4),
        ["ActivityModel.SetPassCheckFreeEachStage"] = (() => ActivityModel.Instance.SetPassCheckFreeEachStage(2, 5), () => ActivityModel.Instance.GetPassCheckFreeEachStage(2), 5),
        ["ActivityModel.SetPassCheckPayEachStage"] = (() => ActivityModel.Instance.SetPassCheckPayEachStage(2, 5), () => ActivityModel.Instance.GetPassCheckPayEachStage(2), 5),
        ["ActivityModel.SetPassCheckCacheRewards"] = (() => ActivityModel.Instance.SetPassCheckCacheRewards(2, 5), () => ActivityModel.Instance.GetPassCheckCacheRewards(2), 5),
        ["ActivityModel.SetPassCheckFreeEachPush"] = (() => ActivityModel.Instance.SetPassCheckFreeEachPush(2, true), () => ActivityModel.Instance.GetPassCheckFreeEachPush(2), true),
        ["ActivityModel.SetPassCheckPayEachPush"] = (() => ActivityModel.Instance.SetPassCheckPayEachPush(2, true), () => ActivityModel.Instance.GetPassCheckPayEachPush(2), true),
        ["ActivityModel.SetEndlessGiftBagPush"] = (() => ActivityModel.Instance.SetEndlessGiftBagPush(2, true), () => ActivityModel.Instance.GetEndlessGiftBagPush(2), true),
    };

    [Theory]
    [MemberData(nameof(SavingOperations))]
    public void EverySavingOperationStoresItsChange(string operation)
    {
        using var bed = new DataBed();
        var (change, read, expected) = Operations[operation];
        change();
        // This first check separates a change that never happened from one that was not saved,
        // which only the check after the restart can show.
        Assert.Equal(expected, read());
        bed.Restart();
        Assert.Equal(expected, read());
    }
}
