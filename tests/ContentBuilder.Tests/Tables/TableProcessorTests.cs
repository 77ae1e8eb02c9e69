/*
 * Compiles small CSV tables and checks the errors and the kept rows that come back. Each test
 * hands a table name and CSV text to the shared Compile helper, which returns a table and an error
 * collection side by side, so faults are read from the collection and not caught as exceptions.
 * Single faults are compared as whole messages, so wording, line and column all count. The other
 * tests cover several faults in one file, cells that span lines, and the accepted forms of a pair
 * list.
 */
using ContentBuilder.Tests.Support;

namespace ContentBuilder.Tests.Tables;

public class TableProcessorTests
{
    private const string LevelHeader = "ID:int,Time:int,Describe:string,Collect:string,InterfereTypes:string,SpecialItem:string";
    private const string TypeHeader = "ID:int,Model:string,Describe:string,Icon:string,Scale:string,CollectDir:string,TargetScale:string,TargetCollectDir:string";

    /// <summary>
    /// Columns are one-based character positions, not cell numbers: in 1,60,a,"1|2,2" the Collect
    /// cell starts at its opening quote, character 8. Each case must yield exactly one error, so
    /// the LevelBox cases about other faults use a row with ID -1, which that table requires.
    /// </summary>
    [Theory]
    [InlineData("Level", LevelHeader + "\n1,60,a,1|2,,\n1,60,b,1|2,,", "content/tables/T.csv:3:1: duplicate ID 1 (first at line 2)")]
    [InlineData("Level", LevelHeader + "\n1,6o,a,1|2,,", "content/tables/T.csv:2:3: Time: '6o' is not a int")]
    [InlineData("Level", LevelHeader + "\nx1,60,a,1|2,,", "content/tables/T.csv:2:1: ID: 'x1' is not a int")]
    [InlineData("Level", LevelHeader + "\n1,60,a,\"1|2,2\",,", "content/tables/T.csv:2:8: Collect: pair list '1|2,2': part '2' is not integer|integer")]
    [InlineData("Level", LevelHeader + "\n1,60,a,\"1|2,\",,", "content/tables/T.csv:2:8: Collect: pair list '1|2,': part '' is not integer|integer")]
    [InlineData("Level", LevelHeader + "\n1,60,a,1|2|3,,", "content/tables/T.csv:2:8: Collect: pair list '1|2|3': part '1|2|3' is not integer|integer")]
    [InlineData("LevelBox", "ID:int,Consume:int,Rewards:string\n-1,5,10001-50", "content/tables/T.csv:2:6: Rewards: pair '10001-50' is not integer|integer")]
    [InlineData("Type", TypeHeader + "\n1,A,a,i,\"1,1\",0|0|0,\"1,1,1\",\"0,0,0\"", "content/tables/T.csv:2:9: Scale: vector '1,1' is not three numbers joined by ','")]
    [InlineData("Type", TypeHeader + "\n1,A,a,i,\"1,1,1\",\"0,0,0\",\"1,1,1\",\"0,0,0\"", "content/tables/T.csv:2:17: CollectDir: vector '0,0,0' is not three numbers joined by '|'")]
    [InlineData("SoundVol", "ID:int,SoundName:string,Volume:float,DelayTime:float,Des:string\n1,a,1.0.0,0,d", "content/tables/T.csv:2:5: Volume: '1.0.0' is not a float")]
    [InlineData("Activity", "ID:int,Discard:bool,Name:string,UseAcPushMgr:bool,PushPriority:int,HomeIconLocation:int,HomeIconOrder:int,UnlockLevel:int,PermanentlyOpen:bool,OpenValue:string,ContinuousValue:string,IconTexture:string\n1,yes,n,0,0,0,0,0,0,,,", "content/tables/T.csv:2:3: Discard: 'yes' is not a bool")]
    [InlineData("LevelBox", "ID:int,Consume:int,Reward:string\n-1,5,1|1", "content/tables/T.csv:1:20: header field 'Reward:string' should be 'Rewards:string'")]
    [InlineData("LevelBox", "ID:int,Consume:int,Rewards:string\n-1,5", "content/tables/T.csv:2:1: row has 2 cells, table LevelBox has 3 fields")]
    [InlineData("LevelBox", "ID:int,Consume:int,Rewards:string\n1,5,1|1", "content/tables/T.csv: table LevelBox lacks the required row with ID -1")]
    public void FaultyTable_IsRefusedWithFileLineAndColumn(string table, string csv, string expected)
    {
        // The helper is qualified because plain Tables would bind to the enclosing namespace
        // ContentBuilder.Tests.Tables before the using directive is considered.
        var (_, errors) = Support.Tables.Compile(table, csv);

        Assert.Equal(expected, Assert.Single(errors.Errors).ToString());
    }

    [Fact]
    public void EveryFaultOfAFile_IsReportedNotJustTheFirst()
    {
        var (table, errors) = Support.Tables.Compile("Level", LevelHeader + "\n1,x,a,,,\n2,60,a,1|x,,\n2,60,a,,,\n3,60,a,,,");

        Assert.Equal(3, errors.Errors.Count);
        Assert.Equal([3], table!.Rows.Select(r => r.Id));
    }

    [Fact]
    public void QuotedCellsOverSeveralLines_KeepTheLineWhereTheyStart()
    {
        var (_, errors) = Support.Tables.Compile("Level", LevelHeader + "\n1,60,\"two\nlines\",1|2,,\n2,6x,a,,,");

        Assert.Equal("content/tables/T.csv:4:3: Time: '6x' is not a int", Assert.Single(errors.Errors).ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData(" 1 | -2 ,3|4")]
    public void PairListCell_AcceptsEmptyZeroAndSignedSpacedIntegers(string cell)
    {
        // The cell is put in quotes because the last case holds a comma, which would otherwise
        // split it into two cells.
        var (_, errors) = Support.Tables.Compile("Level", LevelHeader + $"\n1,60,a,\"{cell}\",,");

        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
    }
}
