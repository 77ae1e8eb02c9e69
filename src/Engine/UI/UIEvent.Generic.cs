using Engine.Core;

namespace Engine.UI;

/// <summary>A list of callbacks taking one value (a toggle's state, an input field's text, a scroll position).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Number of callbacks.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a callback (a callback added twice runs twice).</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last occurrence of a callback.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every callback in the order added.</summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var copy = _listeners.ToArray();
        foreach (var l in copy)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
