using Engine.Tasks;

namespace GameInit.Framework;

/// <summary>A wait a routine yields; it waits while the flag is set.</summary>
public class InternalYieldInstruction : CustomWait
{
    private bool b_Waiting;

    /// <summary>Sets whether the routine keeps waiting.</summary>
    public void InternalSetWaiting(bool waiting) => b_Waiting = waiting;

    public override bool KeepWaiting => b_Waiting;
}
