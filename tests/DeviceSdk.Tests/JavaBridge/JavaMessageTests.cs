/*
 * Follows messages sent from the Java side to components on scene objects. SendMessage only
 * queues; a later engine frame finds the scene object by name and calls the handlers of components
 * whose JavaReceiver attribute names that object. The tests therefore send, run frames, and then
 * look at what MessageReceiver collected or what the engine logged. They also cover delivery
 * order, failing and missing receivers, sending from another thread, and what is left when the
 * engine goes.
 */
using Engine.Core;
using Engine.JavaBridge;
using Engine.Tests;

namespace DeviceSdk.Tests.JavaBridge;

public sealed class JavaMessageTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<(string Text, LogKind Kind)> _log = new();

    public JavaMessageTests()
    {
        JavaClassPath.Register(typeof(EchoJavaClass));
        // MessageLogged is static, so the handler must be removed in Dispose, or this instance
        // would stay subscribed and go on collecting later tests' log entries.
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        _engine.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind) => _log.Add((text, kind));

    /// <summary>
    /// MessageReceiver is declared for "Sdk", so under another object name the component exists but
    /// gets no messages.
    /// </summary>
    private static MessageReceiver Receiver(string name) => new SceneObject(name).AddComponent<MessageReceiver>();

    [Fact]
    public void AMessageFromTheJavaSideArrivesOnTheNextFrameAsAMethodCallWithOneText()
    {
        var receiver = Receiver("Sdk");
        new JavaClass(EchoJavaClass.Name).CallStatic("post", "Sdk", "OnPing", "payload");

        // Still empty here, because sending does not call the receiver directly.
        Assert.Empty(receiver.Received);
        _engine.Frames(1);
        Assert.Equal([("OnPing", "payload")], receiver.Received);
        Assert.Equal(0, JavaRuntime.PendingMessages);
    }

    [Fact]
    public void EveryComponentWithTheMethodIsCalledAndNonPublicMethodsCount()
    {
        var obj = new SceneObject("Sdk");
        var first = obj.AddComponent<MessageReceiver>();
        var second = obj.AddComponent<MessageReceiver>();
        JavaRuntime.SendMessage("Sdk", "OnHidden", "h");
        _engine.Frames(1);
        Assert.Equal([("OnHidden", "h")], first.Received);
        Assert.Equal([("OnHidden", "h")], second.Received);
    }

    [Fact]
    public void AMessageSentDuringDeliveryWaitsForTheNextFrame()
    {
        var receiver = Receiver("Sdk");
        JavaRuntime.SendMessage("Sdk", "OnChain", "c");
        _engine.Frames(1);
        Assert.Equal([("OnChain", "c")], receiver.Received);
        // OnChain sent its answer while the first frame was delivering, so it needs this second
        // frame. Delivering it at once would let two receivers that answer each other hold up a
        // frame without end.
        _engine.Frames(1);
        Assert.Equal([("OnChain", "c"), ("OnPing", "from chain")], receiver.Received);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndTheNextMessageIsStillDelivered()
    {
        var receiver = Receiver("Sdk");
        // Both messages are queued before the frame, so the failure and the later delivery fall
        // into the same pass.
        JavaRuntime.SendMessage("Sdk", "OnThrow", "x");
        JavaRuntime.SendMessage("Sdk", "OnPing", "after");
        _engine.Frames(1);
        Assert.Contains(_log, m => m.Kind == LogKind.Exception && m.Text.Contains("receiver failed: x"));
        Assert.Equal([("OnPing", "after")], receiver.Received);
    }

    /// <summary>
    /// The cases are an unknown object, a missing method, a handler that takes an int, a fitting
    /// method without the handler attribute, and a property setter. A method must thus be marked as
    /// a handler and take one text.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnPing", "no scene object 'Nobody'")]
    [InlineData("Sdk", "OnMissing", "has no receiver on scene object 'Sdk'")]
    [InlineData("Sdk", "OnNumber", "has no receiver on scene object 'Sdk'")]
    [InlineData("Sdk", "OnUndeclared", "has no receiver on scene object 'Sdk'; dropped")]
    [InlineData("Sdk", "set_Label", "has no receiver on scene object 'Sdk'; dropped")]
    public void AMessageWithoutReceiverIsAWarning(string objectName, string method, string warning)
    {
        var receiver = Receiver("Sdk");
        JavaRuntime.SendMessage(objectName, method, "x");
        _engine.Frames(1);
        Assert.Empty(receiver.Received);
        Assert.Contains(_log, m => m.Kind == LogKind.Warning && m.Text.Contains(warning));
    }

    [Fact]
    public void OnlyComponentsDeclaredForTheObjectsName_GetItsMessages()
    {
        var obj = new SceneObject("Sdk");
        // Has a fitting OnPing but no JavaReceiver attribute, so it is passed over although it
        // sits on the addressed object.
        var undeclared = obj.AddComponent<UndeclaredReceiver>();
        var declared = obj.AddComponent<MessageReceiver>();
        var elsewhere = new SceneObject("Other").AddComponent<MessageReceiver>(); // declared for "Sdk", not "Other"
        JavaRuntime.SendMessage("Sdk", "OnPing", "a");
        JavaRuntime.SendMessage("Other", "OnPing", "b");
        _engine.Frames(1);
        Assert.Empty(undeclared.Received);
        Assert.Equal([("OnPing", "a")], declared.Received);
        Assert.Empty(elsewhere.Received);
        Assert.Contains(_log, m => m.Kind == LogKind.Warning && m.Text.Contains("no receiver on scene object 'Other'"));
    }

    [Fact]
    public void AMessageFromAnotherThread_SetsTheDeliveryUpOnTheFrameLoop()
    {
        var receiver = Receiver("Sdk");
        Assert.False(JavaRuntime.Delivering);
        var worker = new Thread(() => JavaRuntime.SendMessage("Sdk", "OnPing", "from a worker"));
        worker.Start();
        worker.Join();
        Assert.False(JavaRuntime.Delivering); // the engine's systems are not touched off its thread
        // The worker only queued the message. Delivery is set up from the frame loop, so two
        // frames are run here, against one in the same-thread tests.
        _engine.Frames(2);
        Assert.True(JavaRuntime.Delivering);
        Assert.Equal([("OnPing", "from a worker")], receiver.Received);
    }

    [Fact]
    public void MessagesLeftWhenTheEngineGoesAreDropped()
    {
        JavaRuntime.SendMessage("Sdk", "OnPing", "late");
        // Dispose runs again when the test ends, so the engine has to accept a second call.
        _engine.Dispose();
        Assert.Equal(0, JavaRuntime.PendingMessages);
    }
}
