namespace GameInit.Framework;

/// <summary>The state and rules that <see cref="TimerHeap"/> and <see cref="FrameTimerHeap"/> share: a millisecond
/// clock, an id counter and the queue of pending timers ordered by due tick. Each heap owns one; only the source
/// of its clock steps differs.</summary>
/// <remarks>The clock and the due ticks are 64-bit, so the clock never wraps in the life of a process and
/// repeating timers keep firing however long it runs. Ids are 32-bit and wrap (4294967295 is followed by 0).
/// The lock guards each single queue operation and is never held while an action runs, so actions may add and
/// delete timers of either heap. The id counter and the clock are meant for the main thread only.</remarks>
internal sealed class TimerHeapCore
{
    private uint m_nNextTimerId;
    private ulong m_unTick;
    private readonly KeyedPriorityQueue<uint, AbsTimerData, ulong> m_queue = new();
    private readonly object m_queueLock = new();

    public uint AddTimer(uint start, int interval, Action handler)
    {
        var data = GetTimerData(new TimerData(), start, interval);
        data.Action = handler;
        return AddTimer(data);
    }

    public uint AddTimer<T>(uint start, int interval, Action<T> handler, T arg1)
    {
        var data = GetTimerData(new TimerData<T>(), start, interval);
        data.Action = handler;
        data.Arg1 = arg1;
        return AddTimer(data);
    }

    public uint AddTimer<T1, T2>(uint start, int interval, Action<T1, T2> handler, T1 arg1, T2 arg2)
    {
        var data = GetTimerData(new TimerData<T1, T2>(), start, interval);
        data.Action = handler;
        data.Arg1 = arg1;
        data.Arg2 = arg2;
        return AddTimer(data);
    }

    public uint AddTimer<T1, T2, T3>(uint start, int interval, Action<T1, T2, T3> handler, T1 arg1, T2 arg2, T3 arg3)
    {
        var data = GetTimerData(new TimerData<T1, T2, T3>(), start, interval);
        data.Action = handler;
        data.Arg1 = arg1;
        data.Arg2 = arg2;
        data.Arg3 = arg3;
        return AddTimer(data);
    }

    public void DelTimer(uint timerId)
    {
        lock (m_queueLock) m_queue.Remove(timerId);
    }

    /// <summary>Moves the clock on by <paramref name="elapsedMilliseconds"/> and fires, in queue order, every
    /// timer due at or before the new clock. A repeating timer is queued again for its previous due tick plus
    /// its interval before its action runs, so it keeps its phase and fires once for every interval that has
    /// passed. What an action throws leaves at once; timers still due fire at the next tick.</summary>
    public void Tick(ulong elapsedMilliseconds)
    {
        m_unTick += elapsedMilliseconds;
        while (m_queue.Count != 0)
        {
            AbsTimerData? data;
            lock (m_queueLock) data = m_queue.Peek();
            if (data is null || data.UnNextTick > m_unTick) break;
            lock (m_queueLock) m_queue.Dequeue();
            if (data.NInterval >= 1)
            {
                data.UnNextTick += (ulong)data.NInterval;
                lock (m_queueLock) m_queue.Enqueue(data.NTimerId, data, data.UnNextTick);
            }
            data.DoAction();
        }
    }

    public void Reset()
    {
        m_unTick = 0;
        m_nNextTimerId = 0;
        lock (m_queueLock)
        {
            while (m_queue.Count != 0) m_queue.Dequeue();
        }
    }

    /// <summary>Fills in interval, id and due tick of a new timer. The "+ 1" keeps a timer from being due within
    /// the tick that is running when it is added, even with a start of 0.</summary>
    private T GetTimerData<T>(T data, uint start, int interval) where T : AbsTimerData
    {
        data.NInterval = interval;
        m_nNextTimerId = unchecked(m_nNextTimerId + 1);
        data.NTimerId = m_nNextTimerId;
        data.UnNextTick = start + m_unTick + 1;
        return data;
    }

    private uint AddTimer(AbsTimerData data)
    {
        lock (m_queueLock) m_queue.Enqueue(data.NTimerId, data, data.UnNextTick);
        return data.NTimerId;
    }
}
