namespace GameInit.Framework;

/// <summary>The process-wide wall-clock timer service: calls an action after a delay in milliseconds, once or
/// repeatedly. Its clock moves by the time measured between two calls of <see cref="Tick"/>, which the boot
/// component makes once in every frame.</summary>
public static class TimerHeap
{
    private static readonly TimerHeapCore s_heap = new();

    /// <summary>Created stopped, so the first <see cref="Tick"/> moves the clock by 0 and starts it.</summary>
    private static readonly MonotonicStopwatch m_stopWatch = new();

    /// <summary>Arms a timer that first fires once the clock has moved more than <paramref name="start"/>
    /// milliseconds past now and then, when <paramref name="interval"/> is 1 or more, every
    /// <paramref name="interval"/> milliseconds. Returns its id (the first is 1).</summary>
    public static uint AddTimer(uint start, int interval, Action handler) => s_heap.AddTimer(start, interval, handler);

    /// <inheritdoc cref="AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T>(uint start, int interval, Action<T> handler, T arg1) =>
        s_heap.AddTimer(start, interval, handler, arg1);

    /// <inheritdoc cref="AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T1, T2>(uint start, int interval, Action<T1, T2> handler, T1 arg1, T2 arg2) =>
        s_heap.AddTimer(start, interval, handler, arg1, arg2);

    /// <inheritdoc cref="AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T1, T2, T3>(uint start, int interval, Action<T1, T2, T3> handler, T1 arg1, T2 arg2, T3 arg3) =>
        s_heap.AddTimer(start, interval, handler, arg1, arg2, arg3);

    /// <summary>Cancels the pending timer with that id; any other id does nothing.</summary>
    public static void DelTimer(uint timerId) => s_heap.DelTimer(timerId);

    /// <summary>Moves the clock on by the whole milliseconds measured since the last call (the fraction is
    /// dropped) and fires what is due.</summary>
    public static void Tick()
    {
        long elapsed = m_stopWatch.ElapsedMilliseconds;
        m_stopWatch.Restart();
        s_heap.Tick((ulong)elapsed);
    }

    /// <summary>Clock and id counter back to 0, every pending timer dropped; the stopwatch keeps running.</summary>
    public static void Reset() => s_heap.Reset();
}
