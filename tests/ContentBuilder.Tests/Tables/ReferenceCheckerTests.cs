/*
 * Starts from a small set of tables whose references agree, breaks one reference by text
 * replacement and expects exactly one error at the cell concerned. Check compiles the whole set,
 * supplies the known layouts, models and sprites, runs ReferenceChecker and returns the errors as
 * text. The unchanged set must pass first, or the single errors expected elsewhere would mean
 * nothing.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;
using ContentBuilder.Tests.Support;

namespace ContentBuilder.Tests.Tables;

public class ReferenceCheckerTests
{
    /// <summary>
    /// Store row 1 sells item 10003, whose ProductIds and ProductId point back to store row 1.
    /// Items 10001 and 90000 have no Item row here and still pass. In Level, "1|2" refers only to
    /// Type row 1; the 2 is not looked up, as there is no Type row 2.
    /// </summary>
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["Item"] = "ID:int,Name:string,Price:int,Num:int,GetType:int,FreeCount:int,ProductIds:string,ProductId:int,Icon:string,resource:string,PurchaseDesc:string\n10003,Magnet,1,1,2,1,\"1\",1,icon_magnet,,d",
        ["Store"] = "ID:int,Type:int,Noraml:int,sort:int,Name:string,Des:string,Price:float,Items:string,PurchaseTimes:int,Duration:int,Resource:string,ProductType:int,ProductID:string\n1,2,1,1,n,,0.99,\"10001|5,10003|1\",-1,0,ShopItem,0,p",
        ["Type"] = "ID:int,Model:string,Describe:string,Icon:string,Scale:string,CollectDir:string,TargetScale:string,TargetCollectDir:string\n1,Apple,a,item_apple,\"1,1,1\",0|0|0,\"1,1,1\",\"0,0,0\"",
        ["Level"] = "ID:int,Time:int,Describe:string,Collect:string,InterfereTypes:string,SpecialItem:string\n1,60,a,1|2,,",
        ["WeeklyChallenge"] = "ID:int,Type:int,Describe:string,Cover:string\n1,1,,",
        ["LevelBox"] = "ID:int,Consume:int,Rewards:string\n-1,1,90000|1",
    };

    /// <summary>
    /// Replaces each occurrence of a text, but in the named table only. The search is
    /// case-sensitive, so changing "Apple" in Type leaves "item_apple" alone.
    /// </summary>
    private static List<string> Check(string table, string replace, string with)
    {
        var errors = new ErrorList();
        var compiled = new Dictionary<string, CompiledTable>();
        foreach (var (name, csv) in Valid)
        {
            var text = name == table ? csv.Replace(replace, with) : csv;
            // Import, processing and the reference check share one error list, so a replacement
            // that broke the table itself would also show up in the result.
            compiled[name] = TableProcessor.Process(CsvImporter.Import($"{name}.csv", text, errors), TableSchemas.Find(name)!, errors)!;
        }
        // The names that exist outside the tables: one layout, one model and one sprite in each of
        // two atlases, just what the valid tables use.
        var names = new ContentNames();
        names.Layouts.Add("ShopItem");
        names.Models.Add("Apple");
        names.Sprites["Icon"] = ["icon_magnet"];
        names.Sprites["Items"] = ["item_apple"];
        ReferenceChecker.Check(compiled.Values, compiled, names, errors);
        return errors.Errors.Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// An empty table name matches no table, so the set stays unchanged. It also means
    /// string.Replace is not reached with an empty search text, which would throw.
    /// </summary>
    [Fact]
    public void ConsistentTables_PassTheCheck() => Assert.Empty(Check("", "", ""));

    /// <summary>
    /// Where a cell holds a list, only the missing entry is named but the position is the start of
    /// the cell: "1,2" in ProductIds reports store row 2 at column 22. The longer search texts
    /// include neighbouring commas so that they hit a single cell.
    /// </summary>
    [Theory]
    [InlineData("Level", "1|2", "9|2", "Level.csv:2:8: Collect: item kind (Type row) 9 does not exist")]
    [InlineData("Store", "10003|1", "10007|1", "Store.csv:2:17: Items: item 10007 does not exist")]
    [InlineData("LevelBox", "90000|1", "12345|1", "LevelBox.csv:2:6: Rewards: item 12345 does not exist")]
    [InlineData("Item", ",\"1\",1,", ",\"1,2\",1,", "Item.csv:2:22: ProductIds: store row 2 does not exist")]
    [InlineData("Item", ",\"1\",1,", ",\"1\",3,", "Item.csv:2:26: ProductId: store row 3 does not exist")]
    [InlineData("Item", "icon_magnet", "icon_magnit", "Item.csv:2:28: Icon: sprite 'icon_magnit' of atlas Icon does not exist")]
    [InlineData("Type", "item_apple", "item_pear", "Type.csv:2:11: Icon: sprite 'item_pear' of atlas Items does not exist")]
    [InlineData("Type", "Apple", "Pear", "Type.csv:2:3: Model: item model Prefabs/Items/Pear.prefab does not exist")]
    [InlineData("Store", "ShopItem", "ShopRow", "Store.csv:2:40: Resource: layout UI/ShopRow.prefab does not exist")]
    [InlineData("WeeklyChallenge", "1,1,,", "1,4,,", "WeeklyChallenge.csv:2:3: Type: item kind (Type row) 4 does not exist")]
    public void MissingReference_IsRefusedAtItsCell(string table, string replace, string with, string expected)
    {
        // Compares the complete list, so a second error caused by the same replacement would fail
        // the test.
        Assert.Equal([expected], Check(table, replace, with));
    }
}
