/*
 * Forwards each call to one static EventDispatcher, so code without a shared reference can
 * exchange events by type name. That dispatcher keeps a listener, and the object behind it, until
 * the same target and method are removed under the same type.
 */
namespace GameHotfix.Framework;

/// <summary>The process-wide event bus.</summary>
public static class Global
{
    private static readonly EventDispatcher _dispatcher = new();

    public static void AddEventListener(string type, Action<BaseEvent> listener) => _dispatcher.AddEventListener(type, listener);

    public static void RemoveEventListener(string type, Action<BaseEvent> listener) => _dispatcher.RemoveEventListener(type, listener);

    public static void DispatchEvent(string type, object? eventObj) => _dispatcher.DispatchEvent(type, eventObj);

    public static void DispatchEvent<T>(T evt) where T : BaseEvent => _dispatcher.DispatchEvent(evt);
}
