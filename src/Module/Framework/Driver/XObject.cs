namespace GameHotfix.Framework;

/// <summary>A disposable object whose release work runs once, on the first <see cref="Dispose"/>.</summary>
public abstract class XObject : IDisposable
{
    protected bool mDisposed;

    public string? DebugName { get; set; }

    /// <summary>Whether the object has been disposed.</summary>
    public bool IsDisposed => mDisposed;

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected abstract void OnDispose();
}
