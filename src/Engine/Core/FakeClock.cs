namespace Engine.Core;

/// <summary>A clock that moves only when told to, for tests: hours, days and weeks can pass in a call.</summary>
public sealed class FakeClock : IClock
{
    private double _monotonic;

    /// <summary>Starts at <paramref name="utcStart"/> (default 2026-01-05 09:00 UTC, a Monday) with the local
    /// time <paramref name="localOffset"/> ahead of UTC (default zero).</summary>
    public FakeClock(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 5, 9, 0, 0), DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }

    /// <summary>Offset of local time from UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public double MonotonicSeconds => _monotonic;

    /// <summary>Moves wall-clock and monotonic time forward.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "A clock does not go back; set UtcNow instead.");
        UtcNow += span;
        _monotonic += span.TotalSeconds;
    }

    /// <summary>Moves time forward by seconds.</summary>
    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
