using Engine.Core;

namespace GameHotfix.Game;

/// <summary>
/// Every time base the saved records use, all read from the engine's one clock so that tests can move
/// across days, weeks and year ends.
/// </summary>
public static class GameClock
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, rounded to the nearest second.</summary>
    public static long UtcSeconds => (long)Math.Round((Clock.UtcNow - DateTime.SpecifyKind(Epoch, DateTimeKind.Utc)).TotalSeconds);

    /// <summary>The local wall-clock time read as if it were UTC, in whole seconds since 1970, rounded.</summary>
    public static long LocalSeconds => (long)Math.Round((DateTime.SpecifyKind(Clock.Now, DateTimeKind.Unspecified) - Epoch).TotalSeconds);

    /// <summary>The UTC time in 100-nanosecond ticks since 0001-01-01 00:00.</summary>
    public static long UtcTicks => Clock.UtcNow.Ticks;

    /// <summary>The local calendar day as year × 1000 + day of the year (1 January is day 1).</summary>
    public static long LocalDay
    {
        get
        {
            var now = Clock.Now;
            return now.Year * 1000L + now.DayOfYear;
        }
    }
}
