using Engine.Core;

namespace Engine.UI;

/// <summary>A list of callbacks without arguments (a button's click). A callback that throws is logged and the
/// others still run; callbacks added or removed while it runs take effect from the next call.</summary>
public sealed class UIEvent
{
    private ListenerList<Action> _listeners;

    /// <summary>Number of callbacks.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a callback (a callback added twice runs twice).</summary>
    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
    }

    /// <summary>Removes the last occurrence of a callback.</summary>
    public void RemoveListener(Action listener)
    {
        _listeners.RemoveLast(listener);
    }

    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every callback in the order added.</summary>
    public void Invoke()
    {
        // Adding and removing replace the array, so this walks the callbacks of the call's start.
        foreach (var l in _listeners.Current)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
