/*
 * Pins down the text format of the bundle table and the version number, both handled by
 * AssetBundleUtils. A record is one line of name, checksum, size, version and a comma-separated
 * list of files, parted by bars. The tests decode bytes, encode the result and decode it again, so
 * reader and writer must change together.
 */
using System.Text;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Bundles;

public sealed class BundleTableTests
{
    /// <summary>
    /// Missing or empty text counts as version 0, and surrounding white space is ignored; other
    /// text is an error, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData("", 0L)]
    [InlineData("0", 0L)]
    [InlineData(" 42 \n", 42L)]
    [InlineData("20261227", 20261227L)]
    public void DecodeVersion(string? text, long expected) => Assert.Equal(expected, AssetBundleUtils.DecodeVersion(text));

    [Fact]
    public void AByteOrderMark_IsNoPartOfTheFirstBundleNameOrTheVersion()
    {
        // Left in place, the mark would become part of the name "ui" and make the version text
        // unreadable as a number.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        var table = AssetBundleUtils.DecodeStringPair([.. bom, .. "ui|abc|10|2|UI/a\n"u8.ToArray()], false);
        Assert.Equal("ui", Assert.Single(table.Keys));
        Assert.Equal(7, AssetBundleUtils.DecodeVersion(Encoding.UTF8.GetString([.. bom, .. "7"u8.ToArray()])));
    }

    [Fact]
    public void DecodeVersion_RefusesText() => Assert.Throws<FormatException>(() => AssetBundleUtils.DecodeVersion("v2"));

    [Fact]
    public void Reader_HandlesCrLfShortLinesEmptyIncludesAndExtraFields()
    {
        using var log = new LogCapture();
        Logger.EnableLog = true;
        // Blank lines are passed over silently. The line "short" has four fields instead of at
        // least five, so it is logged and skipped while reading goes on to "atlas". The sixth
        // field of "ui" is ignored, and so is the empty entry between its two commas.
        var text = "ui|abc|10|2|UI/a,,UI/b|extra\r\n\n  \nshort|x|1|1\natlas|def|5|1|\n";
        var table = AssetBundleUtils.DecodeStringPair(Encoding.UTF8.GetBytes(text), false);
        Assert.Equal(new[] { "ui", "atlas" }, table.Keys);
        Assert.Equal(new[] { "UI/a", "UI/b" }, table["ui"].IncludeFiles);
        Assert.Equal("UI/a,UI/b", table["ui"].IncludeFileToString);
        Assert.Equal((10L, 2L), (table["ui"].FileSize, table["ui"].FileVer));
        Assert.Empty(table["atlas"].IncludeFiles);
        Assert.True(log.Has("[AssetBundleUtil.DecodeStringPair() => 解析GameAbInfo出错，value:short|x|1|1]"));
        Assert.Empty(AssetBundleUtils.DecodeStringPair(Encoding.UTF8.GetBytes("\n \n"), false));
        Assert.Empty(AssetBundleUtils.DecodeStringPair(null, false));
    }

    [Theory]
    [InlineData("a|m|x|1|")]
    [InlineData("a|m|1|y|")]
    [InlineData("a|m|1|1|\na|n|2|2|")]
    public void Reader_FailsOnBadNumbersAndRepeatedNames(string text) =>
        Assert.Throws<FormatException>(() => AssetBundleUtils.DecodeStringPair(Encoding.UTF8.GetBytes(text), false));

    [Fact]
    public void Writer_RoundTrips_AndDropsRecordsWithoutChecksum()
    {
        // The record "none" has an empty checksum, which keeps it out of the written bytes below.
        var table = AssetBundleUtils.DecodeStringPair(Encoding.UTF8.GetBytes("ui|abc|10|2|UI/a,UI/b\nnone||1|1|X\natlas|def|5|1|\n"), false);
        var bytes = AssetBundleUtils.EncodeStringPair(table, false);
        Assert.Equal("ui|abc|10|2|UI/a,UI/b\natlas|def|5|1|\n", Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]);
        var back = AssetBundleUtils.DecodeStringPair(bytes, false);
        Assert.Equal(table["ui"].IncludeFiles, back["ui"].IncludeFiles);
    }

    [Fact]
    public void AddFile_SkipsRepeats()
    {
        var info = new GameAbInfo();
        info.AddFile("a");
        info.AddFile("b");
        info.AddFile("a");
        Assert.Equal("a,b", info.IncludeFileToString);
    }
}
