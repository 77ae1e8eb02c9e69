using Engine.Core;

namespace GameInit.Framework;

/// <summary>The host's source of Unix time.</summary>
public static class TimeUtils
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds since 1970-01-01 00:00 UTC on the engine's clock, rounded to the nearest second (halves
    /// to the even neighbour).</summary>
    public static long GetTimestampToSeconds() =>
        (long)Math.Round((Clock.UtcNow - s_epoch).TotalSeconds, MidpointRounding.ToEven);
}
