namespace GameInit.Framework;

/// <summary>One armed timer of a timer heap: its id, repeat interval, next due tick and callback.</summary>
public abstract class AbsTimerData
{
    private uint m_nTimerId;
    private int m_nInterval;
    private ulong m_unNextTick;

    /// <summary>The timer's id, unique among the pending timers of the heap that issued it.</summary>
    public uint NTimerId
    {
        get => m_nTimerId;
        set => m_nTimerId = value;
    }

    /// <summary>The repeat interval in milliseconds; 0 or less fires once.</summary>
    public int NInterval
    {
        get => m_nInterval;
        set => m_nInterval = value;
    }

    /// <summary>The heap clock value at or after which the timer fires next.</summary>
    public ulong UnNextTick
    {
        get => m_unNextTick;
        set => m_unNextTick = value;
    }

    /// <summary>The stored callback. Writing a delegate of another type than the form's callback stores nothing.</summary>
    public abstract Delegate? Action { get; set; }

    /// <summary>Calls the stored callback; an empty one fails with a null-reference error.</summary>
    public abstract void DoAction();
}
