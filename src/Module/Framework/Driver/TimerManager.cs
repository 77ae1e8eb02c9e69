namespace GameHotfix.Framework;

/// <summary>Runs the module's seconds timers, advanced by the game driver every frame with the scaled frame time.</summary>
public class TimerManager : Singleton<TimerManager>
{
    private readonly List<Timer> mTempTimerList = new();
    private readonly List<Timer> mTimerList = new();
    private readonly List<Timer> mFinishedList = new();

    /// <summary>Timers waiting to join (added since the last pass) and running, for diagnostics.</summary>
    internal int WaitingCount => mTempTimerList.Count;

    internal int RunningCount => mTimerList.Count;

    /// <summary>A new timer; it joins at the start of the next pass, so it never fires in the pass running now.</summary>
    public Timer AddTimer(float duration, bool repeat, int repeatCount, Timer.TimerAction? action, object[] param)
    {
        var timer = new Timer(duration, repeat, repeatCount, action, param);
        mTempTimerList.Add(timer);
        return timer;
    }

    /// <summary>One pass: waiting timers join, every timer is advanced, finished ones are disposed and dropped,
    /// and so are timers their owners disposed.</summary>
    public void Update(float fTick)
    {
        if (mTempTimerList.Count > 0)
        {
            mTimerList.AddRange(mTempTimerList);
            mTempTimerList.Clear();
        }
        mFinishedList.Clear();
        for (int i = 0; i < mTimerList.Count; i++)
        {
            // A timer its owner disposed (cancelled) leaves the running list with the finished ones.
            if (mTimerList[i].IsDisposed || mTimerList[i].Update(fTick)) mFinishedList.Add(mTimerList[i]);
        }
        if (mFinishedList.Count == 0) return;
        for (int i = 0; i < mFinishedList.Count; i++) mFinishedList[i].Dispose();
        // One sweep keeps the running order and costs one pass however many timers ended.
        int kept = 0;
        for (int i = 0; i < mTimerList.Count; i++)
        {
            if (!mTimerList[i].IsDisposed) mTimerList[kept++] = mTimerList[i];
        }
        mTimerList.RemoveRange(kept, mTimerList.Count - kept);
    }

    /// <summary>Disposes and drops every running timer; timers still waiting stay.</summary>
    public void Destroy()
    {
        foreach (var timer in mTimerList) timer.Dispose();
        mTimerList.Clear();
    }
}
