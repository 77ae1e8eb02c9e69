namespace GameInit.Framework;

/// <summary>Host base of the game-logic module's entry: ten hooks, all empty here.</summary>
public class HotfixBaseEntry
{
    public virtual void OnCreated() { }
    public virtual void OnStarted() { }
    public virtual void OnFrame() { }
    public virtual void OnFixedStep() { }
    public virtual void OnLateFrame() { }
    public virtual void OnDestroyed() { }
    public virtual void OnPauseChanged(bool pause) { }
    public virtual void OnFocusChanged(bool focus) { }
    public virtual void OnQuitting() { }
    public virtual object? OnMain2HotFix(int funcType, object[]? data) => null;
}
