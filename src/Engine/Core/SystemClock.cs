/*
 * Reads calendar time from the system on every access, but measures frame time with its own
 * stopwatch, which system clock changes don't move.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>
    /// Starts at construction, so readings from two instances have different zero points.
    /// </summary>
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The engine's one clock is where the system time is read.")]
    public DateTime UtcNow => DateTime.UtcNow;

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The engine's one clock is where the system time is read.")]
    public DateTime Now => DateTime.Now;

    public double MonotonicSeconds => _watch.Elapsed.TotalSeconds;
}
