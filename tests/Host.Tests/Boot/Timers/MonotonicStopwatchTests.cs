/*
 * Checks MonotonicStopwatch against a fake clock that moves only when a test advances it. The
 * stopwatch is not handed a clock; it follows the one given to the engine, so the constructor has
 * to create the engine before a stopwatch is used.
 */
using Engine.Core;
using Engine.Rendering;
using GameInit.Framework;

namespace Host.Tests.Boot.Timers;

public sealed class MonotonicStopwatchTests : IDisposable
{
    private readonly FakeClock _clock = new();
    private readonly GameEngine _engine;

    public MonotonicStopwatchTests() => _engine = new GameEngine(_clock, new HeadlessBackend());

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void NewStopwatch_ReadsZeroUntilStarted()
    {
        // The wall-clock heap's stopwatch is made like this, so its first tick moves the clock by 0.
        var watch = new MonotonicStopwatch();
        _clock.Advance(12.5);

        Assert.False(watch.IsRunning);
        Assert.Equal(0, watch.ElapsedMilliseconds);

        // The 12.5 s that passed before this call must not count; only the 0.25 s after it does.
        watch.Restart();
        _clock.Advance(0.25);
        Assert.Equal(250, watch.ElapsedMilliseconds);
    }

    [Theory]
    [InlineData(1, 0.0019999, 1)]
    [InlineData(10, 0.001, 10)] // summed steps of the clock must not lose a millisecond to rounding
    [InlineData(3, 0.1, 300)]
    [InlineData(1, 4294967.2965, 4294967296)]
    public void Elapsed_CountsWholeMilliseconds(int steps, double secondsPerStep, long expected)
    {
        var watch = new MonotonicStopwatch();
        watch.Restart();

        for (int i = 0; i < steps; i++) _clock.Advance(secondsPerStep);

        // Fractions are cut off, not rounded: 1.9999 ms reads 1. The last case, 4294967296.5 ms,
        // gives 2^32, one more than a 32-bit counter can hold.
        Assert.Equal(expected, watch.ElapsedMilliseconds);
    }

    [Fact]
    public void Reset_StopsAndClears()
    {
        var watch = new MonotonicStopwatch();
        watch.Restart();
        _clock.Advance(1);

        watch.Reset();
        // Time passing after the reset must not be counted either, so the reading stays 0.
        _clock.Advance(1);

        Assert.False(watch.IsRunning);
        Assert.Equal(0, watch.ElapsedMilliseconds);
    }
}
