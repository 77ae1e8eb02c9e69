/*
 * Checks the two timer heaps: TimerHeap, which runs on real time, and FrameTimerHeap, which runs
 * on scaled frame time. TimerTestBed moves the clocks and ticks the heaps, through Wall for the
 * first one alone, Frame for an engine frame that serves both, and Advance for the heap named by a
 * HeapKind. Actions made by Log add their name to _fired, so the list shows what ran and in which
 * order. A timer is due one millisecond after its start value, counted from the clock at the time
 * it is added, and many of the numbers below rest on that.
 */
using GameInit.Framework;

namespace Host.Tests.Boot.Timers;

public sealed class TimerHeapTests : IDisposable
{
    private readonly TimerTestBed _bed = new();
    private readonly List<string> _fired = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns an action and records nothing yet; the name is added when the timer fires.
    /// </summary>
    private Action Log(string name) => () => _fired.Add(name);

    [Fact]
    public void Ids_StartAtOnePerHeap_WhateverTheForm()
    {
        Assert.Equal(1u, TimerHeap.AddTimer(0, 0, () => { }));
        Assert.Equal(2u, TimerHeap.AddTimer(0, 0, (int _) => { }, 1));
        Assert.Equal(3u, TimerHeap.AddTimer(0, 0, (int _, string _) => { }, 1, "x"));
        Assert.Equal(4u, TimerHeap.AddTimer(0, 0, (int _, string _, bool _) => { }, 1, "x", true));

        // The frame heap counts its own ids, so it begins at 1 although the other heap has already
        // issued four.
        Assert.Equal(1u, FrameTimerHeap.AddTimer(0, 0, (string _) => { }, "y"));
        Assert.Equal(2u, FrameTimerHeap.AddTimer(0, 0, () => { }));

        // Reset also restarts the id count, so an id kept from before it may later name a
        // different timer.
        TimerHeap.Reset();
        Assert.Equal(1u, TimerHeap.AddTimer(0, 0, () => { }));
    }

    [Theory]
    [InlineData(HeapKind.Wall, 2, "B,A")]
    [InlineData(HeapKind.Wall, 3, "C,A,B")]
    [InlineData(HeapKind.Wall, 4, "D,B,C,A")]
    [InlineData(HeapKind.Wall, 5, "E,B,C,D,A")]
    [InlineData(HeapKind.Frame, 2, "B,A")]
    [InlineData(HeapKind.Frame, 3, "C,A,B")]
    [InlineData(HeapKind.Frame, 4, "D,B,C,A")]
    public void TimersOfOneDueTick_FireInHeapOrder(HeapKind kind, int count, string expected)
    {
        // Timers with start 0 share the due time 1, so the order comes from how the heap treats
        // equal priorities, as in the queue's own tests.
        for (int i = 0; i < count; i++) TimerTestBed.Add(kind, 0, 0, Log(((char)('A' + i)).ToString()));

        _bed.Advance(kind, 250);

        Assert.Equal(expected, string.Join(",", _fired));
    }

    [Theory]
    [InlineData(0u, 0, false)]
    [InlineData(0u, 1, true)]
    [InlineData(100u, 100, false)]
    [InlineData(100u, 101, true)]
    public void Timer_FiresOnlyOnceTheClockHasMovedPastStart(uint start, int advance, bool fires)
    {
        // The clock stands at 0 here. Start 100 means due at 101: a clock of 100 does not fire it,
        // 101 does.
        TimerHeap.AddTimer(start, 0, Log("t"));

        _bed.Wall(advance);

        Assert.Equal(fires, _fired.Count == 1);
    }

    [Fact]
    public void TimerAddedFromAnAction_IsNotDueInTheRunningTick()
    {
        TimerHeap.AddTimer(0, 0, () =>
        {
            _fired.Add("outer");
            // The clock already reads 5000 when this runs, so the new timer is due at 5001 and the
            // running tick cannot reach it. An action that re-adds itself therefore cannot loop
            // within one tick.
            TimerHeap.AddTimer(0, 0, Log("inner"));
        });

        _bed.Wall(5000);
        Assert.Equal(new[] { "outer" }, _fired);

        _bed.Wall(1);
        Assert.Equal(new[] { "outer", "inner" }, _fired);
    }

    [Fact]
    public void RepeatingTimer_CatchesUpOncePerIntervalAndKeepsItsGrid()
    {
        int count = 0;
        TimerHeap.AddTimer(999, 1000, () => count++); // due at 1000, 2000, 3000, ...

        // One tick covers the due times 1000, 2000 and 3000. The next is 4000, not 4500, because
        // it is counted from the last due time and not from the clock.
        _bed.Wall(3500);
        Assert.Equal(3, count);

        _bed.Wall(499); // clock 3999
        Assert.Equal(3, count);

        _bed.Wall(1); // clock 4000
        Assert.Equal(4, count);
    }

    [Fact]
    public void ClockDropsTheFractionOfAMillisecondAtEveryTick()
    {
        TimerHeap.AddTimer(2, 0, Log("t")); // due at 3

        // Each tick of 1.5 ms adds only 1 to the clock and the rest is lost, so the timer due at 3
        // still waits after both.
        _bed.Wall(1.5);
        _bed.Wall(1.5); // 3 ms of real time, but the clock reads 2
        Assert.Empty(_fired);

        _bed.Wall(1);
        Assert.Single(_fired);
    }

    [Theory]
    [InlineData(HeapKind.Wall, 0)]
    [InlineData(HeapKind.Wall, -1)]
    [InlineData(HeapKind.Wall, int.MinValue)]
    [InlineData(HeapKind.Frame, 0)]
    [InlineData(HeapKind.Frame, -1000)]
    public void IntervalOfZeroOrLess_FiresOnce(HeapKind kind, int interval)
    {
        TimerTestBed.Add(kind, 0, interval, Log("t"));

        // Several ticks are needed, since a timer wrongly kept in the queue would show itself only
        // at a later one.
        for (int i = 0; i < 4; i++) _bed.Advance(kind, 500);

        Assert.Single(_fired);
    }

    [Theory]
    [InlineData(HeapKind.Wall)]
    [InlineData(HeapKind.Frame)]
    public void RepeatingTimer_DeletingItselfFromItsAction_FiresNoMore(HeapKind kind)
    {
        int count = 0;
        // Declared before the lambda because the action reads the id, which is known only after
        // Add has returned.
        uint id = 0;
        id = TimerTestBed.Add(kind, 0, 100, () =>
        {
            if (++count == 3) TimerTestBed.Del(kind, id);
        });

        _bed.Advance(kind, 1000); // due 1, 101, ... 901: the third firing deletes it
        _bed.Advance(kind, 1000);

        Assert.Equal(3, count);
    }

    [Fact]
    public void DeletingATimerInTheMiddle_LeavesTheOthersFiringInDueOrder()
    {
        var ids = new Dictionary<uint, uint>();
        // Added out of order so that deleting 400 and 100 makes the heap rearrange entries instead
        // of just dropping the last one.
        foreach (uint start in new uint[] { 500, 100, 700, 400, 200, 600, 300 })
            ids[start] = TimerHeap.AddTimer(start, 0, Log(start.ToString()));

        TimerHeap.DelTimer(ids[400]);
        TimerHeap.DelTimer(ids[100]);
        TimerHeap.DelTimer(12345); // never issued
        _bed.Wall(1000);

        Assert.Equal(new[] { "200", "300", "500", "600", "700" }, _fired);
    }

    [Fact]
    public void DeletedOneShot_DoesNotFire_AndDeletingItAgainDoesNothing()
    {
        uint id = TimerHeap.AddTimer(10, 0, Log("gone"));
        TimerHeap.AddTimer(10, 0, Log("kept"));

        TimerHeap.DelTimer(id);
        // The id is no longer in the heap. The second delete must neither throw nor touch the
        // other timer with the same due time.
        TimerHeap.DelTimer(id);
        _bed.Wall(100);

        Assert.Equal(new[] { "kept" }, _fired);
    }

    [Fact]
    public void Handlers_ReceiveTheirStoredArguments_AtEveryFiring()
    {
        TimerHeap.AddTimer(0, 100, (int a) => _fired.Add($"1:{a}"), 7);
        TimerHeap.AddTimer(50, 0, (string a, int b) => _fired.Add($"2:{a}{b}"), "x", 2);
        FrameTimerHeap.AddTimer(0, 0, (string a, char b, long c) => _fired.Add($"3:{a}{b}{c}"), "y", 'z', 3L);

        // One frame of 150 ms covers the wall due times 1, 51 and 101, hence 1:7, 2:x2, 1:7. The
        // frame timer is due at 1 as well but comes last, because the wall heap is ticked first.
        _bed.Frame(0.15);

        Assert.Equal(new[] { "1:7", "2:x2", "1:7", "3:yz3" }, _fired);
    }

    [Fact]
    public void AtTimeScaleZero_FrameTimersStandStill_WallTimersFire()
    {
        TimerHeap.AddTimer(100, 0, Log("wall"));
        FrameTimerHeap.AddTimer(100, 0, Log("frame"));

        _bed.Engine.Time.TimeScale = 0f;
        // Two frames add a second of real time but nothing to the scaled clock, which still reads
        // 0 afterwards.
        _bed.Frame(0.5);
        _bed.Frame(0.5);
        Assert.Equal(new[] { "wall" }, _fired);

        _bed.Engine.Time.TimeScale = 1f;
        _bed.Frame(0.25);
        Assert.Equal(new[] { "wall", "frame" }, _fired);
    }

    [Theory]
    [InlineData(1.0 / 60, 1f, 15u, true)] // a 16.7 ms frame moves the clock by 16
    [InlineData(1.0 / 60, 1f, 16u, false)]
    [InlineData(0.25, 2f, 499u, true)] // 500 ms of scaled time
    [InlineData(0.25, 2f, 500u, false)]
    [InlineData(0.5, 0.5f, 249u, true)]
    [InlineData(0.5, 0.5f, 250u, false)]
    public void FrameClock_MovesByTheScaledFrameTimeInWholeMilliseconds(double frameSeconds, float timeScale, uint start, bool fires)
    {
        _bed.Engine.Time.TimeScale = timeScale;
        // The start value sits on either side of the limit: 0.25 s at scale 2 moves the clock to
        // 500, so start 499 (due at 500) fires and start 500 (due at 501) does not.
        FrameTimerHeap.AddTimer(start, 0, Log("t"));

        _bed.Frame(frameSeconds);

        Assert.Equal(fires, _fired.Count == 1);
    }

    [Fact]
    public void TheTwoHeaps_IssueTheSameIds_AndDeleteOnlyTheirOwn()
    {
        uint wall = TimerHeap.AddTimer(0, 0, Log("wall"));
        uint frame = FrameTimerHeap.AddTimer(0, 0, Log("frame"));
        Assert.Equal(wall, frame);

        // The wall timer has the same id, so it would vanish too if the heaps shared their
        // storage.
        FrameTimerHeap.DelTimer(frame);
        _bed.Frame(0.25);

        Assert.Equal(new[] { "wall" }, _fired);
    }

    [Fact]
    public void ExceptionFromAnAction_LeavesTick_RemainingTimersFireAtTheNextTick()
    {
        int repeats = 0;
        TimerHeap.AddTimer(0, 0, Log("later"));
        // Added second with the same due time, so it fires first and its exception ends the tick
        // before the other timer gets its turn.
        TimerHeap.AddTimer(0, 1000, () =>
        {
            repeats++;
            throw new InvalidOperationException("boom");
        });

        Assert.Throws<InvalidOperationException>(() => _bed.Wall(10));
        Assert.Equal(1, repeats);
        Assert.Empty(_fired);

        // The clock does not move. The waiting timer was already due at the last tick, so an empty
        // step is enough to fire it.
        _bed.Wall(0);
        Assert.Equal(new[] { "later" }, _fired);

        // The repeating timer that threw stays queued for its next due tick.
        Assert.Throws<InvalidOperationException>(() => _bed.Wall(1000));
        Assert.Equal(2, repeats);
    }

    [Fact]
    public void TimerWithoutHandler_FailsWhenItFires_ThenIsGone()
    {
        TimerHeap.AddTimer(0, 0, null!);

        Assert.Throws<NullReferenceException>(() => _bed.Wall(1));
        // Must not throw again: the timer has left the queue before its missing handler is called.
        _bed.Wall(1);
    }

    [Fact]
    public void Reset_DropsPendingTimersAndPutsTheClockBackToZero()
    {
        _bed.Wall(5000);
        // Due at 5001 on the old clock. It must not show up in the list after the reset.
        TimerHeap.AddTimer(0, 0, Log("dropped"));

        TimerHeap.Reset();
        TimerHeap.AddTimer(100, 0, Log("fresh")); // due at 101 on the reset clock
        _bed.Wall(100);
        Assert.Empty(_fired);

        _bed.Wall(1);
        Assert.Equal(new[] { "fresh" }, _fired);
    }

    [Fact]
    public void ClockPastTwoToThe32Milliseconds_KeepsRepeatingAndNewTimersFiring()
    {
        const double twoTo32 = 4294967296.0;
        // Puts the clock 500 ms before the point where a 32-bit millisecond count would wrap, so
        // the next tick crosses it.
        _bed.Wall(twoTo32 - 500);

        int repeats = 0;
        TimerHeap.AddTimer(0, 1000, () => repeats++); // due at 2^32 - 499, then every 1000 ms

        _bed.Wall(1000); // clock 2^32 + 500
        Assert.Equal(1, repeats);

        // Two more ticks reach 2^32 + 2500 and cover the due times 2^32 + 501 + 1000 less one
        // interval and one interval more, one firing per tick.
        _bed.Wall(1000);
        _bed.Wall(1000);
        Assert.Equal(3, repeats);

        // Added at 2^32 + 2500, so it is due at 2^32 + 3501, the same time as a firing of the
        // repeating timer.
        TimerHeap.AddTimer(1000, 0, Log("new"));
        _bed.Wall(1000);
        Assert.Empty(_fired);
        Assert.Equal(4, repeats);

        _bed.Wall(1); // clock 2^32 + 3501: both are due
        Assert.Equal(new[] { "new" }, _fired);
        Assert.Equal(5, repeats);
    }
}
