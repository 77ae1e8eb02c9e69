/*
 * Checks the parsers for lists packed into table text, and the box lookups. Malformed text does
 * not throw: it is skipped, read as zero or turned into a zero vector, depending on the parser.
 */
using System.Numerics;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class ConfigExtentionTests
{
    [Fact]
    public void ToDicKeepsTheLaterValueAndLogsMalformedParts()
    {
        using var log = new LogCapture();
        Assert.Equal(new Dictionary<int, int> { [10001] = 50, [10003] = 2 }, "10001|50,10003|2".ToDic(',', '|'));
        Assert.Equal(new Dictionary<int, int> { [10001] = 7 }, "10001|50,10001|7".ToDic(',', '|'));
        // The trailing comma leaves an empty part, which is logged and skipped. "0", "" and null
        // mean no entries and log nothing, so one message remains at the end.
        Assert.Equal(new Dictionary<int, int> { [10001] = 50 }, "10001|50,".ToDic(',', '|'));
        Assert.Equal(1, log.Count("reward config error, "));
        Assert.Empty("0".ToDic(',', '|'));
        Assert.Empty("".ToDic(',', '|'));
        Assert.Empty(((string?)null).ToDic(',', '|'));
        Assert.Single(log.Messages);
    }

    /// <summary>
    /// A part that is no integer becomes 0 in its place. An empty text still splits into one part
    /// and so yields a single 0.
    /// </summary>
    [Theory]
    [InlineData("30001|1", '|', new[] { 30001, 1 })]
    [InlineData("4,x,5", ',', new[] { 4, 0, 5 })]
    [InlineData("", ',', new[] { 0 })]
    [InlineData(" -3 |7", '|', new[] { -3, 7 })]
    public void ToListReadsIntegersAndZeroForTheRest(string text, char split, int[] expected) =>
        Assert.Equal(expected, text.ToList(split));

    /// <summary>
    /// A bad number zeroes only its own component, but a wrong number of parts zeroes the whole
    /// vector.
    /// </summary>
    [Theory]
    [InlineData("1,2.5,3", ',', 1f, 2.5f, 3f)]
    [InlineData("-60|0|0", '|', -60f, 0f, 0f)]
    [InlineData("1,a,3", ',', 1f, 0f, 3f)]
    [InlineData("1,2", ',', 0f, 0f, 0f)]
    [InlineData("1,2,3,4", ',', 0f, 0f, 0f)]
    [InlineData("0", ',', 0f, 0f, 0f)]
    public void ToVector3NeedsExactlyThreeParts(string text, char split, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), text.ToVector3(split));

    [Fact]
    public void BoxLookupsFallBackToRowMinusOne()
    {
        // Deserialize fills the rows that the static lookups read. Id 9 has no row here and gets
        // row -1; the level box table below has no such row, so its lookup gives null.
        new StarBoxConfig().Deserialize(TableBytes.Compile("StarBox", "1,15,10001|80", "-1,30,30001|1"));
        Assert.Equal(15, ConfigExtention.GetStarBoxConfig(1)!.Consume);
        Assert.Equal(-1, ConfigExtention.GetStarBoxConfig(9)!.ID);
        new LevelBoxConfig().Deserialize(TableBytes.Compile("LevelBox", "1,10,10001|50"));
        Assert.Null(ConfigExtention.GetLeveBoxConfig(2));
    }
}
