namespace GameInit.Framework;

/// <summary>A timer whose callback takes no arguments.</summary>
public class TimerData : AbsTimerData
{
    private Action? m_action;

    public override Delegate? Action
    {
        get => m_action;
        set => m_action = value as Action;
    }

    public override void DoAction() => m_action!.Invoke();
}
