using System.Diagnostics;

namespace Engine.Core;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;

    public double MonotonicSeconds => _watch.Elapsed.TotalSeconds;
}
