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
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        _engine.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind) => _log.Add((text, kind));

    private static MessageReceiver Receiver(string name) => new SceneObject(name).AddComponent<MessageReceiver>();

    [Fact]
    public void AMessageFromTheJavaSideArrivesOnTheNextFrameAsAMethodCallWithOneText()
    {
        var receiver = Receiver("Sdk");
        new JavaClass(EchoJavaClass.Name).CallStatic("post", "Sdk", "OnPing", "payload");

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
        _engine.Frames(1);
        Assert.Equal([("OnChain", "c"), ("OnPing", "from chain")], receiver.Received);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndTheNextMessageIsStillDelivered()
    {
        var receiver = Receiver("Sdk");
        JavaRuntime.SendMessage("Sdk", "OnThrow", "x");
        JavaRuntime.SendMessage("Sdk", "OnPing", "after");
        _engine.Frames(1);
        Assert.Contains(_log, m => m.Kind == LogKind.Exception && m.Text.Contains("receiver failed: x"));
        Assert.Equal([("OnPing", "after")], receiver.Received);
    }

    [Theory]
    [InlineData("Nobody", "OnPing", "no scene object 'Nobody'")]
    [InlineData("Sdk", "OnMissing", "has no receiver on scene object 'Sdk'")]
    [InlineData("Sdk", "OnNumber", "has no receiver on scene object 'Sdk'")]
    public void AMessageWithoutReceiverIsAWarning(string objectName, string method, string warning)
    {
        var receiver = Receiver("Sdk");
        JavaRuntime.SendMessage(objectName, method, "x");
        _engine.Frames(1);
        Assert.Empty(receiver.Received);
        Assert.Contains(_log, m => m.Kind == LogKind.Warning && m.Text.Contains(warning));
    }

    [Fact]
    public void MessagesLeftWhenTheEngineGoesAreDropped()
    {
        JavaRuntime.SendMessage("Sdk", "OnPing", "late");
        _engine.Dispose();
        Assert.Equal(0, JavaRuntime.PendingMessages);
    }
}
