/*
 * Routes pointer events to callbacks through one dictionary keyed by event kind. Each On method
 * hands its event data to Fire under the matching key, and Fire invokes the UIEvent stored there.
 * Registration goes through Get, which creates that UIEvent when the kind is first asked for.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Passes the pointer events its object receives to callbacks configured per event kind.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Holds only kinds that Get was asked for since the last Clear. Clear drops the UIEvent
    /// objects themselves, so a reference obtained from Get earlier is no longer reached by Fire.
    /// </summary>
    private readonly Dictionary<EventTriggerType, UIEvent<PointerEventData>> _entries = new();

    /// <summary>The callbacks of one event kind (made on first use).</summary>
    public UIEvent<PointerEventData> Get(EventTriggerType type)
    {
        // The new event is stored as well as returned, so later calls for this kind share one
        // instance. RemoveListener also comes through here and can leave an empty entry.
        if (!_entries.TryGetValue(type, out var e)) _entries[type] = e = new UIEvent<PointerEventData>();
        return e;
    }

    /// <summary>Adds a callback for an event kind.</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> callback) => Get(type).AddListener(callback);

    /// <summary>Removes a callback of an event kind.</summary>
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> callback) => Get(type).RemoveListener(callback);

    /// <summary>Removes every callback.</summary>
    public void Clear() => _entries.Clear();

    private void Fire(EventTriggerType type, PointerEventData d)
    {
        // Looks up without Get, so an event of an unregistered kind does nothing and adds no
        // entry.
        if (_entries.TryGetValue(type, out var e)) e.Invoke(d);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
}
