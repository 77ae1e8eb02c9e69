using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk.Tests.JavaBridge;

/// <summary>Collects the Java messages that reach its scene object "Sdk".</summary>
[JavaReceiver("Sdk")]
public sealed class MessageReceiver : Behaviour
{
    public readonly List<(string Method, string Text)> Received = new();

    [JavaMessageHandler]
    public void OnPing(string text) => Received.Add(("OnPing", text));

    [JavaMessageHandler]
    private void OnHidden(string text) => Received.Add(("OnHidden", text));

    /// <summary>A public method with one text that is no declared handler.</summary>
    public void OnUndeclared(string text) => Received.Add(("OnUndeclared", text));

    /// <summary>A property whose setter takes one text.</summary>
    public string Label
    {
        get => "";
        set => Received.Add(("set_Label", value));
    }

    /// <summary>Answers with another message, which must wait for the next delivery.</summary>
    [JavaMessageHandler]
    public void OnChain(string text)
    {
        Received.Add(("OnChain", text));
        JavaRuntime.SendMessage(SceneObject.Name, "OnPing", "from chain");
    }

    [JavaMessageHandler]
    public void OnThrow(string text) => throw new InvalidOperationException("receiver failed: " + text);

    [JavaMessageHandler]
    public void OnNumber(int value) => Received.Add(("OnNumber", value.ToString()));
}

/// <summary>A component with the handler's name that declares no receiver.</summary>
public sealed class UndeclaredReceiver : Behaviour
{
    public readonly List<string> Received = new();

    public void OnPing(string text) => Received.Add(text);
}
