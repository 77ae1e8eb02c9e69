/*
 * Checks that TimeUtils turns the engine clock's time into whole Unix seconds. The method takes no
 * argument, so each test first builds a GameEngine on a FakeClock.
 */
using Engine.Core;
using Engine.Rendering;
using GameInit.Framework;

namespace Host.Tests.Boot.Utils;

public sealed class TimeUtilsTests
{
    /// <summary>
    /// One second is 10,000,000 ticks: 1.5 s and 2.5 s both give 2, and a single tick more gives 3.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(4_000_000L, 0L)] // 0.4 s
    [InlineData(5_000_000L, 0L)] // 0.5 s: halves go to the even neighbour
    [InlineData(15_000_000L, 2L)]
    [InlineData(25_000_000L, 2L)]
    [InlineData(25_000_001L, 3L)]
    public void Timestamp_RoundsToTheNearestSecond(long ticksAfterEpoch, long expected)
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var engine = new GameEngine(new FakeClock(epoch.AddTicks(ticksAfterEpoch)), new HeadlessBackend());

        Assert.Equal(expected, TimeUtils.GetTimestampToSeconds());
    }

    [Fact]
    public void Timestamp_FollowsTheEngineClock()
    {
        var clock = new FakeClock(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc));
        using var engine = new GameEngine(clock, new HeadlessBackend());
        // 2026-01-05 09:00 UTC, counted in seconds from 1970.
        Assert.Equal(1767603600L, TimeUtils.GetTimestampToSeconds());

        clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(1767603600L + 7 * 86400, TimeUtils.GetTimestampToSeconds());
    }
}
