/*
 * Checks the binary form of compiled tables in two ways. One test compares the exact bytes of a
 * single row, and the others write a table and read it back with a separate test reader, so a
 * mistake in the writer is not hidden by a matching one in its own reading code.
 */
using ContentBuilder.Tables;
using ContentBuilder.Tests.Support;

namespace ContentBuilder.Tests.Tables;

public class TableWriterTests
{
    [Fact]
    public void LevelBoxRow_CompilesToItsTwentyTwoBytes()
    {
        // LevelBox does not compile without a row of ID -1, so that row is supplied here and then
        // cut from the copy below.
        var (table, errors) = Support.Tables.Compile("LevelBox", "ID:int,Consume:int,Rewards:string\n1,10,10001|50\n-1,1,10001|1\n");
        Assert.False(errors.HasErrors);
        var one = table! with { Rows = [table.Rows[0]] };

        var bytes = TableWriter.Write(one);

        // The length adds up as 4 bytes ahead of the row, 4 for ID, 4 for Consume, 2 for the text
        // length and 8 for the text: 22.
        byte[] expected = [1, 0, 0, 0, 1, 0, 0, 0, 0x0A, 0, 0, 0, 8, 0, .."10001|50"u8.ToArray()];
        Assert.Equal(22, bytes.Length);
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void EveryFieldType_ReadsBackThroughAnIndependentReader()
    {
        var csv = "ID:int,Discard:bool,Name:string,UseAcPushMgr:bool,PushPriority:int,HomeIconLocation:int,HomeIconOrder:int,UnlockLevel:int,PermanentlyOpen:bool,OpenValue:string,ContinuousValue:string,IconTexture:string\n"
            + "7,TRUE,\"Wöchentlich, \"\"neu\"\"\",0,-3,2,1,11,1,,a|b,\r\n"
            + "-2147483648,false,,false,2147483647,0,0,0,false,x,,icon\n";
        var (table, errors) = Support.Tables.Compile("Activity", csv);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        // One letter per column in header order: i for int, b for bool, s for string, f for float.
        var rows = TestTableReader.Read(TableWriter.Write(table!), "ibsbiiiibsss");

        Assert.Equal(2, rows.Count);
        Assert.Equal(new object[] { 7, true, "Wöchentlich, \"neu\"", false, -3, 2, 1, 11, true, "", "a|b", "" }, rows[0]);
        Assert.Equal(new object[] { int.MinValue, false, "", false, int.MaxValue, 0, 0, 0, false, "x", "", "icon" }, rows[1]);
    }

    [Fact]
    public void FloatCells_KeepTheirSinglePrecisionValue()
    {
        var (table, _) = Support.Tables.Compile("SoundVol", "ID:int,SoundName:string,Volume:float,DelayTime:float,Des:string\n1,AU_Button,0.35, -1.5e2 ,click\n");

        var rows = TestTableReader.Read(TableWriter.Write(table!), "isffs");

        Assert.Equal(new object[] { 1, "AU_Button", 0.35f, -150f, "click" }, rows[0]);
    }
}
