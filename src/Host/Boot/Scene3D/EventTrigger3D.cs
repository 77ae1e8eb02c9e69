using Engine.Core;
using Engine.Physics;

namespace GameInit.Framework;

/// <summary>Turns the pointer notifications of its object's collider (press, drag while held, release) into calls
/// of registered callbacks.</summary>
public class EventTrigger3D : Behaviour, IColliderPointerHandler
{
    private List<Entry>? _trigges;

    /// <summary>Adds a callback for a kind; the same callback may be added several times.</summary>
    public void AddListener(PointerEventKind id, Action callback) => (_trigges ??= new()).Add(new Entry(id, callback));

    /// <summary>Removes every entry of this callback, whatever its kind.</summary>
    public void RemoveListener(Action callback) => _trigges?.RemoveAll(e => e.callback == callback);

    public void OnColliderPressed(ColliderPointerEvent e) => Run(PointerEventKind.PointerDown);

    public void OnColliderDragged(ColliderPointerEvent e) => Run(PointerEventKind.Drag);

    public void OnColliderReleased(ColliderPointerEvent e) => Run(PointerEventKind.PointerUp);

    /// <summary>Calls the listeners of a kind as they stand when the event starts.</summary>
    internal void Run(PointerEventKind kind)
    {
        if (_trigges is null) return;
        foreach (var entry in _trigges.ToArray())
            if (entry.eventID == kind) entry.callback?.Invoke();
    }

    /// <summary>One listener.</summary>
    public sealed class Entry(PointerEventKind eventID, Action callback)
    {
        public PointerEventKind eventID = eventID;
        public Action callback = callback;
    }
}
