/*
 * Lets the timer heap fire a one-argument callback through DoAction without knowing T.
 */
namespace GameInit.Framework;

/// <summary>A timer whose callback takes one stored argument.</summary>
public class TimerData<T> : AbsTimerData
{
    private Action<T>? m_action;
    private T m_arg1 = default!;

    public T Arg1
    {
        get => m_arg1;
        set => m_arg1 = value;
    }

    public override Delegate? Action
    {
        get => m_action;
        // A delegate of an incompatible type is stored as null.
        set => m_action = value as Action<T>;
    }

    public override void DoAction() => m_action!.Invoke(m_arg1);
}
