namespace GameHotfix.Framework;

/// <summary>Something advanced every frame once it has really started (<see cref="OnInitialize"/>).</summary>
public abstract class UpdateBase : IDispose
{
    protected bool _isInitialed;

    /// <summary>Releases what the object holds; the per-frame hook stops being called.</summary>
    public void Dispose()
    {
        OnDispose();
        _isInitialed = false;
    }

    /// <summary>Marks the object as started: from now on <see cref="Update"/> reaches <see cref="OnUpdate"/>.</summary>
    public virtual void OnInitialize() => _isInitialed = true;

    public virtual void OnUpdate()
    {
    }

    public virtual void OnDispose()
    {
    }

    /// <summary>The per-frame step; does nothing before the object has started.</summary>
    public void Update()
    {
        if (_isInitialed) OnUpdate();
    }
}
