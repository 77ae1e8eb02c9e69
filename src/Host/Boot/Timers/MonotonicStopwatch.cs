using Engine.Core;

namespace GameInit.Framework;

/// <summary>A stopwatch on the engine's monotonic clock (<see cref="Clock.MonotonicSeconds"/>), so that a test
/// clock moves it. It is created stopped and reads 0 until it is started.</summary>
public sealed class MonotonicStopwatch
{
    private const double TicksPerSecond = TimeSpan.TicksPerSecond;

    private double m_startSeconds;
    private bool m_running;

    /// <summary>True once started.</summary>
    public bool IsRunning => m_running;

    /// <summary>Whole milliseconds since the last start; 0 while stopped. Measured in 100 ns steps, so the
    /// rounding of the clock's floating-point seconds never drops a millisecond that has passed.</summary>
    public long ElapsedMilliseconds
    {
        get
        {
            if (!m_running) return 0;
            double seconds = Clock.MonotonicSeconds - m_startSeconds;
            // The clock source changes when one engine ends and another starts; a reading from the new source
            // may lie before the start taken from the old one.
            if (!(seconds > 0)) return 0;
            long ticks = (long)Math.Round(seconds * TicksPerSecond);
            return ticks / TimeSpan.TicksPerMillisecond;
        }
    }

    /// <summary>Sets the elapsed time to 0 and starts measuring from now.</summary>
    public void Restart()
    {
        m_startSeconds = Clock.MonotonicSeconds;
        m_running = true;
    }

    /// <summary>Stops and sets the elapsed time to 0.</summary>
    public void Reset()
    {
        m_startSeconds = 0;
        m_running = false;
    }
}
