namespace GameHotfix.Framework;

/// <summary>A seconds timer advanced by <see cref="TimerManager"/> on scaled frame time: it fires once, a number
/// of times, or for ever. Its owner cancels it by disposing it.</summary>
public class Timer : XObject
{
    /// <summary>What a timer calls when it fires, with the parameters it was given.</summary>
    public delegate void TimerAction(object[] param);

    private float mCurTime;
    private float mTotalTime;
    private bool mRepeat;
    private readonly int mRepeatCount;
    private int mCurCount;
    private TimerAction? mAction;
    private readonly List<object> mParamList;

    public Timer(float duration, bool repeat, int repeatCount, TimerAction? action, object[] param)
    {
        mCurTime = 0f;
        mCurCount = 0;
        mTotalTime = duration;
        mRepeat = repeat;
        mRepeatCount = repeatCount;
        mAction = action;
        mParamList = new List<object>(param);
    }

    /// <summary>How many times the timer has fired.</summary>
    public int CurCount => mCurCount;

    /// <summary>Seconds gathered since the last firing.</summary>
    public float CurTime => mCurTime;

    /// <summary>Adds <paramref name="fTick"/> seconds and fires when the duration is reached (at most once per
    /// call, keeping the remainder); returns true when the timer has finished.</summary>
    public bool Update(float fTick)
    {
        mCurTime += fTick;
        if (mCurTime < mTotalTime) return false;
        if (mAction is null) return false;
        mAction(mParamList.ToArray());
        mCurTime -= mTotalTime;
        mCurCount++;
        if (!mRepeat) return true;
        return mRepeatCount >= 0 && mCurCount >= mRepeatCount;
    }

    /// <summary>Ends the timer: from its own action at the end of that firing, otherwise after one last firing
    /// on the next pass.</summary>
    public void Stop()
    {
        mTotalTime = 0f;
        mRepeat = false;
    }

    protected override void OnDispose()
    {
        mAction = null;
        mParamList.Clear();
    }
}
