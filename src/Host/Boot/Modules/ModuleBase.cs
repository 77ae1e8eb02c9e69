namespace GameInit.Framework;

/// <summary>A boot module: entered by <see cref="ModuleManager"/>, works asynchronously and ends with <see cref="Exit"/>.</summary>
public abstract class ModuleBase : IDisposable
{
    /// <summary>Runs when the module exits.</summary>
    protected virtual void OnExit() { }

    /// <summary>The module's work; returns at once while the work goes on.</summary>
    protected abstract void OnEnter();

    /// <summary>Nothing in the boot sequence calls it; finished modules are dropped.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Enters the module.</summary>
    public void Enter() => OnEnter();

    /// <summary>Ends the module; the next one is entered.</summary>
    internal void Exit()
    {
        OnExit();
        ModuleManager.Instance.ModuleEnd(this);
    }
}
