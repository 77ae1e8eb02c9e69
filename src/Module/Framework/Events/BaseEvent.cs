namespace GameHotfix.Framework;

/// <summary>One raised event: its type name and an optional payload.</summary>
public class BaseEvent
{
    protected string evtType;
    protected object? evtObj;

    public BaseEvent(string type, object? eventObj)
    {
        evtType = type;
        evtObj = eventObj;
    }

    public BaseEvent(string type)
        : this(type, null)
    {
    }

    /// <summary>The event's type name.</summary>
    public string Type => evtType;

    /// <summary>The payload; may be null.</summary>
    public object? EventObj => evtObj;

    public virtual void Reset(string type, object? eventObj)
    {
        evtType = type;
        evtObj = eventObj;
    }

    public virtual void Clear()
    {
        evtType = string.Empty;
        evtObj = null;
    }
}
