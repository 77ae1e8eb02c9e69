/*
 * Hand-built table bytes are fed to the config classes to pin the binary layout: a little-endian
 * row count, then rows of fixed-size fields, with a two-byte length before each text. Rows are
 * loaded through an instance's Deserialize but read through static members, so a load replaces
 * what the previous one left behind. TableBytes.Compile builds the same layout from
 * comma-separated text.
 */
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class ConfigTableTests
{
    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    [Fact]
    public void ReadsTheOneRowLevelBoxFile()
    {
        // Count 1, ID 1, Consume 10 and text length 8 take 4+4+4+2 bytes, and the eight text bytes
        // make 22.
        var file = Bytes(1, 0, 0, 0, 1, 0, 0, 0, 0x0A, 0, 0, 0, 8, 0).Concat("10001|50"u8.ToArray()).ToArray();
        Assert.Equal(22, file.Length);
        Assert.Equal(file, TableBytes.Compile("LevelBox", "1,10,10001|50"));

        new LevelBoxConfig().Deserialize(file);
        var row = LevelBoxConfig.Get(1)!;
        Assert.Equal((1, 10, "10001|50"), (row.ID, row.Consume, row.Rewards));
        Assert.Single(LevelBoxConfig.GetDefDic());
    }

    [Fact]
    public void PaddedTextsBoolBytesAndTrailingBytes()
    {
        // Activity: ID, Discard(bool 2), Name("ab" padded), UseAcPushMgr(bool 0), five ints, bool, three empty texts.
        var row = new List<byte>();
        row.AddRange(Bytes(7, 0, 0, 0, 2, 4, 0, (byte)'a', (byte)'b', 0, 0, 0));
        for (int i = 0; i < 4; i++) row.AddRange(Bytes(i, 0, 0, 0));
        // These seven bytes are PermanentlyOpen as 1, followed by three zero text lengths.
        row.AddRange(Bytes(1, 0, 0, 0, 0, 0, 0));
        // The count admits one row, so the reader must stop before the three 0xFF bytes.
        var file = Bytes(1, 0, 0, 0).Concat(row).Concat(Bytes(0xFF, 0xFF, 0xFF)).ToArray();

        new ActivityConfig().Deserialize(file);
        var def = ActivityConfig.Get(7)!;
        Assert.True(def.Discard);
        Assert.Equal("ab", def.Name);
        Assert.False(def.UseAcPushMgr);
        Assert.Equal((0, 1, 2, 3), (def.PushPriority, def.HomeIconLocation, def.HomeIconOrder, def.UnlockLevel));
        Assert.True(def.PermanentlyOpen);
        Assert.Equal("", def.OpenValue);
        Assert.Equal("", def.ContinuousValue);
        Assert.Equal("", def.IconTexture);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    public void ZeroOrNegativeCountGivesAnEmptyTable(byte[] file)
    {
        // A filled table comes first, so the empty result shows that old rows are dropped. The
        // second case reads as the signed count -1.
        new LevelBoxConfig().Deserialize(TableBytes.Compile("LevelBox", "1,10,10001|50"));
        new LevelBoxConfig().Deserialize(file);
        Assert.Empty(LevelBoxConfig.GetDefDic());
        Assert.Null(LevelBoxConfig.Get(1));
    }

    [Fact]
    public void RepeatedIdFailsAndKeepsTheRowsBeforeIt()
    {
        var file = TableBytes.Compile("LevelBox", "1,10,10001|50", "5,20,10003|1", "6,30,10001|70");
        // Make the third row's ID 5: the first ID field of row 3 follows two rows of 4+4+2+8 / 4+4+2+7 bytes.
        int third = 4 + 18 + 17;
        file[third] = 5;
        var e = Assert.Throws<InvalidDataException>(() => new LevelBoxConfig().Deserialize(file));
        Assert.Contains("repeated row ID 5", e.Message);
        Assert.Equal([1, 5], LevelBoxConfig.GetDefDic().Keys);
    }

    [Fact]
    public void ShortOrMissingFileFails()
    {
        var file = TableBytes.Compile("LevelBox", "1,10,10001|50", "2,20,10003|1");
        // Cutting three bytes breaks the second row's text, and the complete first row stays
        // loaded.
        Assert.Throws<InvalidDataException>(() => new LevelBoxConfig().Deserialize(file[..^3]));
        Assert.Single(LevelBoxConfig.GetDefDic());
        Assert.Throws<InvalidDataException>(() => new LevelBoxConfig().Deserialize(null));
    }
}
