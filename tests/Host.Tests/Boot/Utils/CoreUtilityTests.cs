/*
 * Checks the framework's small helpers: text splitting, an ordered dictionary, an object pool,
 * snowflake ids, a rectangle test and scene object helpers. The tests don't build on each other.
 * Those that need a clock or scene objects first create a TestEngine and dispose it through using,
 * since the helpers take the time from the running engine and not from an argument. Where a
 * refusal is reported only as a log line, a LogCapture is opened before the calls so that it can
 * see the message.
 */
using System.Numerics;
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Utils;

public sealed class CoreUtilityTests
{
    [Theory]
    [InlineData("3,x,5", new[] { 3, 0, 5 })]
    [InlineData("1,,2", new[] { 1, 0, 2 })]
    [InlineData("7", new[] { 7 })]
    public void ToListInt_ParsesEachPiece_BadPiecesGiveZero(string text, int[] expected) =>
        Assert.Equal(expected, text.ToListInt(','));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0")]
    public void InvalidTexts_GiveNoList_OrThemselves(string? text)
    {
        // The helpers are extension methods, so calling them on a null text is legal and reaches
        // their own check; "0" counts as invalid just like null and "".
        Assert.False(text.IsValid());
        Assert.Null(text.ToListInt(','));
        Assert.Null(text.ToListFloat(','));
        // Unlike the number parsers, ToList doesn't give null here: it wraps the text itself, even
        // a null one, in a list of one.
        Assert.Equal(new[] { text }, text.ToList(','));
    }

    [Fact]
    public void ToList_KeepsEmptyPieces_FloatsUseAPoint()
    {
        Assert.Equal(new[] { "a", "", "b" }, "a,,b".ToList(','));
        Assert.Equal(new[] { 1.5f, 0f, 2f }, "1.5|x|2".ToListFloat('|'));
    }

    [Fact]
    public void UrlFormat_AddsTheCacheBustingKey()
    {
        using var engine = new Engine.Tests.TestEngine();
        // Read before the calls; the comparison holds because the engine's clock doesn't move
        // between this line and UrlFormat.
        string ticks = engine.Clock.Now.Ticks.ToString();
        Assert.Equal("http://h/a?t=" + ticks, "http://h/a".UrlFormat());
        // A url that already has a query gets the key joined with & and not with a second question
        // mark.
        Assert.Equal("http://h/a?x=1&t=" + ticks, "http://h/a?x=1".UrlFormat());
    }

    [Fact]
    public void DictionaryList_KeepsOrder_AddOfAKnownKeyReplacesInPlace_InsertOfAKnownKeyDoesNothing()
    {
        using var log = new LogCapture();
        var d = new DictionaryList<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        d.Add("c", 3);
        // "b" keeps index 1 and only its value changes from 2 to 20, so the count stays 3; the
        // overwrite is reported in the log.
        d.Add("b", 20);
        Assert.Equal(new[] { 1, 20, 3 }, Enumerable.Range(0, d.Count).Select(d.GetValueAtNoCheck));
        Assert.True(log.Has("添加了相同key:b,20数据将会被覆盖"));
        // The arguments are key, value and index. "a" is known, so nothing changes; "z" goes in at
        // 1 and shifts b and c; 99 lies beyond the end, so "y" is dropped.
        d.Insert("a", 100, 0);
        d.Insert("z", 26, 1);
        d.Insert("y", 25, 99);
        Assert.Equal(new[] { "a", "z", "b", "c" }, Enumerable.Range(0, d.Count).Select(d.GetKeyAtNoCheck));
        // Reads outside the range give the type's default, null for the string key and 0 for the
        // int value, instead of throwing.
        Assert.Null(d.GetKeyAt(-1));
        Assert.Equal(0, d.GetValueAt(17));
        Assert.True(d.RemoveAt(1));
        Assert.False(d.Remove("nope"));
        // Removing index 1 took out "z", so "c" moved from 3 to 2 and lookups by key must follow
        // that shift.
        Assert.Equal(2, d.IndexOfKey("c"));
        Assert.Equal(20, d.GetValue("b"));
    }

    private sealed class Pooled : IClassPool
    {
        public int Resets;
        public void Reset() => Resets++;
    }

    [Fact]
    public void ClassPools_HandOutLongestIdleFirst_RefuseADoublePush()
    {
        using var log = new LogCapture();
        Logger.EnableLog = true;
        var pool = new ClassPools<Pooled>();
        // Popping an empty pool creates an object; this one is never pushed back, so the pool
        // can't hand it out again.
        var fresh = pool.Pop();
        var a = new Pooled();
        var b = new Pooled();
        pool.Push(a);
        pool.Push(b);
        // "a" is still waiting in the pool, so this push is refused: it logs the message and
        // doesn't call Reset a second time.
        pool.Push(a);
        Assert.Equal(1, a.Resets);
        Assert.True(log.Has("重复放入对象池：Pooled"));
        Assert.Same(a, pool.Pop());
        Assert.Same(b, pool.Pop());
        // Both pushed objects are out by now, so the third pop has to create a new one.
        Assert.NotSame(fresh, pool.Pop());
    }

    [Fact]
    public void SnowflakeIds_RiseWithinAMillisecond_AndWhenTheClockGoesBack()
    {
        using var engine = new Engine.Tests.TestEngine(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        var gen = new IdGenerator.SnowflakeId(1, 2);
        // The clock stands still between the two calls, so both ids fall in the same millisecond
        // and differ only in the sequence.
        long first = gen.NextId(), second = gen.NextId();
        Assert.Equal(first + 1, second);
        // The low 18 bits are the sequence, starting at 0; above them sit two bits for the worker
        // (2) and two for the datacenter (1).
        Assert.Equal(0, first & 0x3FFFF);
        Assert.Equal(1, (first >> 20) & 3);
        Assert.Equal(2, (first >> 18) & 3);
        engine.Clock.UtcNow = engine.Clock.UtcNow.AddSeconds(-5);
        long third = gen.NextId();
        // With the clock 5 seconds back the id still rises by one: the generator stays on its last
        // time and counts the sequence on to 2.
        Assert.Equal(second + 1, third);
        Assert.EndsWith("_1_2_2", IdGenerator.SnowflakeId.AnalyzeId(third));
    }

    [Fact]
    public void AnalyzeId_ShowsTheTime_InTheEngineClocksLocalTime()
    {
        using var engine = new Engine.Tests.TestEngine(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc));
        engine.Clock.LocalOffset = TimeSpan.FromHours(-7);
        long id = new IdGenerator.SnowflakeId(1, 2).NextId();
        // 10:00 UTC with an offset of -7 hours reads 03:00; the tail is datacenter 1, worker 2,
        // sequence 0.
        Assert.Equal("2026-03-01 03:00:00:000_1_2_0", IdGenerator.SnowflakeId.AnalyzeId(id));
    }

    /// <summary>
    /// The last row has both ids out of range and shows that the datacenter is checked first.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "datacenter Id can't be greater than 3 or less than 0")]
    [InlineData(0, -1, "worker Id can't be greater than 3 or less than 0")]
    [InlineData(-1, 9, "datacenter Id can't be greater than 3 or less than 0")]
    public void SnowflakeId_RefusesIdsOutOfRange(long dc, long worker, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new IdGenerator.SnowflakeId(dc, worker)).Message);

    /// <summary>
    /// With size 2, x reaches only half of it (0.9 passes, 1.1 fails), while z runs from 0 up to
    /// the full 2, edge included.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.5f, true)]
    [InlineData(1.1f, 1f, false)]
    [InlineData(0f, -0.1f, false)]
    [InlineData(1f, 2f, true)]
    public void IsInRect_TestsTheHorizontalRectangle(float x, float z, bool inside)
    {
        // The height must not matter, so each point is tried below, on and above the plane.
        foreach (var y in new[] { -50f, 0f, 3f })
            Assert.Equal(inside, Vector3MathUtils.IsInRect(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z), 2f));
    }

    [Fact]
    public void SceneObjectHelpers_FindByPathAndReparent()
    {
        using var engine = new Engine.Tests.TestEngine();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(child.Transform);
        var marker = leaf.AddComponent<Marker>();
        Assert.Same(marker, root.Transform.Find<Marker>("child/leaf"));
        Assert.Null(root.Transform.Find<Marker>("child/none"));
        Assert.Same(marker, leaf.GetComponent<Marker>(true));
        // The child has no Marker of its own; with true the search goes down and finds the leaf's.
        Assert.NotNull(child.GetComponent<Marker>(true));
        Assert.Null(root.GetComponent<Marker>(false));

        var moved = new SceneObject("moved");
        // A scale other than one, so that the reset to one during reparenting can be seen.
        moved.Transform.LocalScale = new Vector3(3, 3, 3);
        SceneObjectHelper.SceneObjectSetParent(moved, root.Transform, new Vector3(1, 2, 3));
        Assert.Same(root.Transform, moved.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        Assert.Equal(Vector3.One, moved.Transform.LocalScale);
        // A null object has to be accepted without an exception.
        SceneObjectHelper.SceneObjectSetParent(null, root.Transform, Vector3.Zero);
    }

    private sealed class Marker : Behaviour { }
}
