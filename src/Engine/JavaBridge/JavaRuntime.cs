using System.Reflection;
using Engine.Core;

namespace Engine.JavaBridge;

/// <summary>The Java side's way back into the game: a message names a scene object, a method and one text argument.
/// Messages are queued (from any thread) and delivered on the frame loop at the start of the next frame.</summary>
/// <remarks>Only declared receivers get messages: on the named scene object, every component whose class is marked
/// <see cref="JavaReceiverAttribute"/> with that object name, in creation order, and on it only a method marked
/// <see cref="JavaMessageHandlerAttribute"/> of the message's name with one text parameter. Anything else (another
/// object, another component, an undeclared method or a property setter) is a warning in the engine log and the
/// message is dropped; an exception of a receiver is logged and the other messages are still delivered.</remarks>
public static class JavaRuntime
{
    private static readonly Lock Gate = new();
    private static readonly Queue<JavaMessage> Queue = new();

    /// <summary>Queues a message for <paramref name="objectName"/>. From a thread other than the engine's, the bridge must
    /// have been used on the engine's thread first (any call through it sets the delivery up).</summary>
    public static void SendMessage(string objectName, string methodName, string? message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        lock (Gate) Queue.Enqueue(new JavaMessage(objectName, methodName, message ?? ""));
        Attach();
    }

    /// <summary>Messages not delivered yet.</summary>
    public static int PendingMessages
    {
        get { lock (Gate) return Queue.Count; }
    }

    /// <summary>Whether the current engine delivers the messages.</summary>
    public static bool Delivering => GameEngine.Current is { } engine && ReferenceEquals(Volatile.Read(ref _attached), engine);

    /// <summary>Makes sure the current engine delivers the messages (done by every call through the bridge and by every
    /// message sent). Off the engine's thread the set-up is handed to the frame loop.</summary>
    public static void Attach()
    {
        var engine = GameEngine.Current;
        if (engine is null || ReferenceEquals(Volatile.Read(ref _attached), engine)) return;
        if (!engine.SyncContext.IsMainThread)
        {
            // The engine's systems belong to its thread: the pump is added there, before the next frame's input.
            engine.SyncContext.Post(static _ => Attach(), null);
            return;
        }
        engine.GetService(static e =>
        {
            var pump = new MessagePump();
            e.AddSystem(pump);
            return pump;
        });
        Volatile.Write(ref _attached, engine);
    }

    // The engine whose frame loop delivers the messages; once it is set, other threads may send without touching it.
    private static GameEngine? _attached;

    /// <summary>Delivers the messages queued so far, now. Messages the receivers post meanwhile wait for the next delivery.</summary>
    public static void DeliverPending()
    {
        JavaMessage[] batch;
        lock (Gate)
        {
            batch = Queue.ToArray();
            Queue.Clear();
        }
        foreach (var message in batch) Deliver(message);
    }

    private static void Deliver(JavaMessage message)
    {
        var target = SceneObject.Find(message.ObjectName);
        if (target is null)
        {
            EngineLog.Warning($"Java message {message.MethodName} has no receiver: no scene object '{message.ObjectName}'");
            return;
        }
        bool delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!Receives(component.GetType(), message.ObjectName)) continue;
            var method = FindReceiver(component.GetType(), message.MethodName);
            if (method is null) continue;
            delivered = true;
            try { method.Invoke(component, [message.Argument]); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineLog.Exception(e.InnerException, $"Java message {message.ObjectName}.{message.MethodName}");
            }
        }
        if (!delivered)
            EngineLog.Warning($"Java message {message.MethodName} has no receiver on scene object '{message.ObjectName}'; dropped");
    }

    private static bool Receives(Type type, string objectName) =>
        type.GetCustomAttribute<JavaReceiverAttribute>(inherit: true) is { } declared && declared.ObjectName == objectName;

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !m.IsDefined(typeof(JavaMessageHandlerAttribute), inherit: false)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) return m;
            }
        }
        return null;
    }

    private static void Clear()
    {
        lock (Gate) Queue.Clear();
    }

    private readonly record struct JavaMessage(string ObjectName, string MethodName, string Argument);

    /// <summary>Delivers the queue at the start of every frame; messages left when the engine goes are dropped.</summary>
    private sealed class MessagePump : IEngineSystem, IDisposable
    {
        public EnginePhase Phase => EnginePhase.Input;
        public int Order => int.MinValue;
        public void Run(GameEngine engine) => DeliverPending();
        public void Dispose()
        {
            Clear();
            Volatile.Write(ref _attached, null);
        }
    }
}
