namespace GameHotfix.Framework;

/// <summary>
/// Listener lists by event type name (ordinal keys). A dispatch calls the listeners registered when it
/// began, in the order they were added; a listener added twice is called twice.
/// </summary>
public class EventDispatcher : IDispose
{
    private Dictionary<string, List<Action<BaseEvent>>>? _dictEventActions;

    public EventDispatcher()
    {
        _dictEventActions = new Dictionary<string, List<Action<BaseEvent>>>(StringComparer.Ordinal);
    }

    private Dictionary<string, List<Action<BaseEvent>>> Actions =>
        _dictEventActions ?? throw new ObjectDisposedException(GetType().Name);

    public void AddEventListener(string type, Action<BaseEvent> listener)
    {
        if (Actions.TryGetValue(type, out var list))
        {
            list.Add(listener);
        }
        else
        {
            Actions[type] = [listener];
        }
    }

    /// <summary>Takes out the last-added occurrence of the listener (same target and method).</summary>
    public void RemoveEventListener(string type, Action<BaseEvent> listener)
    {
        if (!Actions.TryGetValue(type, out var list))
        {
            return;
        }
        int index = list.LastIndexOf(listener);
        if (index < 0)
        {
            return;
        }
        list.RemoveAt(index);
        if (list.Count == 0)
        {
            Actions.Remove(type);
        }
    }

    public bool HasEventListener(string type) => Actions.ContainsKey(type);

    public void RemoveAllEventListener() => Actions.Clear();

    public void DispatchEvent(string type, object? eventObj)
    {
        if (!Actions.TryGetValue(type, out var list))
        {
            return;
        }
        var snapshot = list.ToArray();
        var evt = new BaseEvent(type, eventObj);
        foreach (var listener in snapshot)
        {
            listener(evt);
        }
    }

    public void DispatchEvent<T>(T evt) where T : BaseEvent
    {
        if (!Actions.TryGetValue(evt.Type, out var list))
        {
            return;
        }
        foreach (var listener in list.ToArray())
        {
            listener(evt);
        }
    }

    public virtual void Dispose()
    {
        RemoveAllEventListener();
        _dictEventActions = null;
    }
}
