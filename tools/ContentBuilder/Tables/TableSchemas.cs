/*
 * Holds the layout of the tables as static data that the other classes read. TableProcessor
 * matches header and cells against the fields by index, and TableWriter writes the values in that
 * same order, so moving, renaming or retyping a field changes both the header a CSV must have and
 * the bytes written. A field's grammar decides which text its cells accept, and its reference
 * decides what ReferenceChecker looks up. Schemas given with a bracketed field list also name
 * required rows: LevelBox and StarBox must each have a row with ID -1.
 */
namespace ContentBuilder.Tables;

/// <summary>Every table the game knows, with its fields in file order.</summary>
public static class TableSchemas
{
    /// <summary>
    /// Short forms that keep the list below readable. The type becomes part of the expected header
    /// cell, so new("Price", F) demands "Price:float". A field given only a name and a type has the
    /// plain text grammar and no reference, so ReferenceChecker skips it.
    /// </summary>
    private const FieldType I = FieldType.Int, F = FieldType.Float, B = FieldType.Bool, S = FieldType.String;

    /// <summary>
    /// Must stay the first field of each schema, because TableProcessor reads the row ID from the
    /// first cell. As a property it is evaluated at each use and does not depend on the order in
    /// which the static fields are initialised.
    /// </summary>
    private static TableField Id => new("ID", I);

    /// <summary>The fixed item ids that rewards may name besides the rows of "Item".</summary>
    public static readonly IReadOnlySet<int> FixedItemIds = new HashSet<int>
    {
        10000, 10001, 10002, 10003, 10004, 10005, 10006, 20001, 20002,
        30001, 30002, 30003, 30004, 30005, 30006, 90000,
    };

    /// <summary>The sixteen tables; the registered ones first, in registration order.</summary>
    public static readonly IReadOnlyList<TableSchema> All =
    [
        new("Constant", true, Id, new("Explain", S), new("Name", S), new("Value", I)),
        new("Activity", true, Id, new("Discard", B), new("Name", S), new("UseAcPushMgr", B), new("PushPriority", I),
            new("HomeIconLocation", I), new("HomeIconOrder", I), new("UnlockLevel", I), new("PermanentlyOpen", B),
            new("OpenValue", S), new("ContinuousValue", S), new("IconTexture", S)),
        new("Item", true, Id, new("Name", S), new("Price", I), new("Num", I), new("GetType", I), new("FreeCount", I),
            new("ProductIds", S, CellGrammar.NumberList, RowReference.Store), new("ProductId", I, Reference: RowReference.Store),
            new("Icon", S, Reference: RowReference.IconSprite), new("resource", S, Reference: RowReference.IconSprite),
            new("PurchaseDesc", S)),
        new("Level", true, Id, new("Time", I), new("Describe", S),
            new("Collect", S, CellGrammar.PairList, RowReference.Kind),
            new("InterfereTypes", S, CellGrammar.PairList, RowReference.Kind), new("SpecialItem", S)),
        new("LevelBox", true, [Id, new("Consume", I), new("Rewards", S, CellGrammar.Pair, RowReference.Item)], [-1]),
        new("SoundVol", true, Id, new("SoundName", S), new("Volume", F), new("DelayTime", F), new("Des", S)),
        new("StarBox", true, [Id, new("Consume", I), new("Rewards", S, CellGrammar.Pair, RowReference.Item)], [-1]),
        new("Store", true, Id, new("Type", I), new("Noraml", I), new("sort", I), new("Name", S), new("Des", S),
            new("Price", F), new("Items", S, CellGrammar.PairList, RowReference.Item), new("PurchaseTimes", I),
            new("Duration", I), new("Resource", S, Reference: RowReference.Layout), new("ProductType", I),
            new("ProductID", S)),
        new("Type", true, Id, new("Model", S, Reference: RowReference.Model), new("Describe", S),
            new("Icon", S, Reference: RowReference.ItemsSprite), new("Scale", S, CellGrammar.VectorComma),
            new("CollectDir", S, CellGrammar.VectorBar), new("TargetScale", S, CellGrammar.VectorComma),
            new("TargetCollectDir", S, CellGrammar.VectorComma)),
        new("WCReward", true, Id, new("Consume", I), new("Rewards", S, CellGrammar.Pair, RowReference.Item)),
        new("WeeklyChallenge", true, Id, new("Type", I, Reference: RowReference.Kind), new("Describe", S), new("Cover", S)),
        new("BundleLevel", false, Id, new("Level", I), new("UpCondition", S), new("DownCondition", S)),
        new("LevelBundle", false, Id, new("PassLv", I), new("Rewards", S)),
        new("CirclePassActivity", false, Id, new("Type", I), new("Key", I), new("FreeChestIcon", S),
            new("PaidChestIcon", S), new("FreeReward", S), new("PaidReward", S), new("FlyIcon", S)),
        new("LuckyBonusActivity", false, Id, new("NeedGame", B), new("IsPay", B),
            new("ShopID", I, Reference: RowReference.Store), new("Rewards", S), new("ChestIcon", S)),
        new("PassLevelPack", false, Id, new("UnlockLv", I), new("ShopID", S, CellGrammar.NumberList, RowReference.Store)),
    ];

    /// <summary>The table of that file name, or null.</summary>
    public static TableSchema? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
