/*
 * Keeps a callback and both its arguments, set after construction, until the heap calls DoAction.
 */
namespace GameInit.Framework;

/// <summary>A timer whose callback takes two stored arguments.</summary>
public class TimerData<T1, T2> : AbsTimerData
{
    private Action<T1, T2>? m_action;
    private T1 m_arg1 = default!;
    private T2 m_arg2 = default!;

    public T1 Arg1
    {
        get => m_arg1;
        set => m_arg1 = value;
    }

    public T2 Arg2
    {
        get => m_arg2;
        set => m_arg2 = value;
    }

    public override Delegate? Action
    {
        get => m_action;
        set => m_action = value as Action<T1, T2>;
    }

    /// <summary>
    /// The arguments are read at each firing; Action must hold a matching delegate by then.
    /// </summary>
    public override void DoAction() => m_action!.Invoke(m_arg1, m_arg2);
}
