using Engine.Core;

namespace GameInit.Framework;

/// <summary>The process-wide timer service on scaled frame time: calls an action after a delay in milliseconds,
/// once or repeatedly. Its clock moves by the engine's scaled frame time at every <see cref="Tick"/>, so it stands
/// still while the time scale is 0. Its clock, queue and ids are its own, apart from <see cref="TimerHeap"/>'s.</summary>
public static class FrameTimerHeap
{
    private static readonly TimerHeapCore s_heap = new();

    /// <inheritdoc cref="TimerHeap.AddTimer(uint, int, Action)"/>
    public static uint AddTimer(uint start, int interval, Action handler) => s_heap.AddTimer(start, interval, handler);

    /// <inheritdoc cref="TimerHeap.AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T>(uint start, int interval, Action<T> handler, T arg1) =>
        s_heap.AddTimer(start, interval, handler, arg1);

    /// <inheritdoc cref="TimerHeap.AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T1, T2>(uint start, int interval, Action<T1, T2> handler, T1 arg1, T2 arg2) =>
        s_heap.AddTimer(start, interval, handler, arg1, arg2);

    /// <inheritdoc cref="TimerHeap.AddTimer(uint, int, Action)"/>
    public static uint AddTimer<T1, T2, T3>(uint start, int interval, Action<T1, T2, T3> handler, T1 arg1, T2 arg2, T3 arg3) =>
        s_heap.AddTimer(start, interval, handler, arg1, arg2, arg3);

    /// <inheritdoc cref="TimerHeap.DelTimer"/>
    public static void DelTimer(uint timerId) => s_heap.DelTimer(timerId);

    /// <summary>Moves the clock on by the last frame's scaled duration in whole milliseconds (a 16.7 ms frame
    /// gives 16) and fires what is due.</summary>
    public static void Tick()
    {
        float milliseconds = Time.DeltaTime * 1000f;
        s_heap.Tick(milliseconds > 0 ? (ulong)milliseconds : 0);
    }

    /// <summary>Clock and id counter back to 0, every pending timer dropped.</summary>
    public static void Reset() => s_heap.Reset();
}
