using Engine.Core;
using Engine.Rendering;
using GameInit.Framework;

namespace Host.Tests.Boot.Timers;

/// <summary>Which of the two heaps a case runs on.</summary>
public enum HeapKind
{
    Wall,
    Frame,
}

/// <summary>A headless engine on a fake clock with both timer heaps emptied and the wall-clock heap's stopwatch
/// started on that clock, so both heap clocks start at 0 and move only when a test moves them.</summary>
public sealed class TimerTestBed : IDisposable
{
    public TimerTestBed()
    {
        Clock = new FakeClock();
        Engine = new GameEngine(Clock, new HeadlessBackend());
        // Long frames are passed on whole, so one frame can carry a large step of frame time.
        Engine.Time.MaximumDeltaTime = 10f;
        // The engine's first frame has no length; run it so that every frame of a test has the time it is given.
        Engine.Step();
        // A tick restarts the stopwatch on this engine's clock; the reset after it puts the clock back to 0.
        TimerHeap.Tick();
        TimerHeap.Reset();
        FrameTimerHeap.Reset();
    }

    public FakeClock Clock { get; }
    public GameEngine Engine { get; }

    /// <summary>Moves the fake clock by <paramref name="milliseconds"/> and ticks the wall-clock heap.</summary>
    public void Wall(double milliseconds)
    {
        Clock.Advance(TimeSpan.FromTicks((long)Math.Round(milliseconds * TimeSpan.TicksPerMillisecond)));
        TimerHeap.Tick();
    }

    /// <summary>Runs one engine frame of <paramref name="seconds"/> real time, then ticks both heaps in the
    /// order of the boot component.</summary>
    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        Engine.Step();
        TimerHeap.Tick();
        FrameTimerHeap.Tick();
    }

    /// <summary>Moves the chosen heap's clock by <paramref name="milliseconds"/> (a whole number of frame-time
    /// milliseconds for the frame heap) and ticks it.</summary>
    public void Advance(HeapKind kind, int milliseconds)
    {
        if (kind == HeapKind.Wall) Wall(milliseconds);
        else Frame(milliseconds / 1000.0);
    }

    public static uint Add(HeapKind kind, uint start, int interval, Action handler) =>
        kind == HeapKind.Wall ? TimerHeap.AddTimer(start, interval, handler) : FrameTimerHeap.AddTimer(start, interval, handler);

    public static void Del(HeapKind kind, uint id)
    {
        if (kind == HeapKind.Wall) TimerHeap.DelTimer(id);
        else FrameTimerHeap.DelTimer(id);
    }

    public void Dispose()
    {
        TimerHeap.Reset();
        FrameTimerHeap.Reset();
        Engine.Dispose();
    }
}
