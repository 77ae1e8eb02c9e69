using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk.Tests.JavaBridge;

/// <summary>Collects the Java messages that reach its scene object.</summary>
public sealed class MessageReceiver : Behaviour
{
    public readonly List<(string Method, string Text)> Received = new();

    public void OnPing(string text) => Received.Add(("OnPing", text));

    private void OnHidden(string text) => Received.Add(("OnHidden", text));

    /// <summary>Answers with another message, which must wait for the next delivery.</summary>
    public void OnChain(string text)
    {
        Received.Add(("OnChain", text));
        JavaRuntime.SendMessage(SceneObject.Name, "OnPing", "from chain");
    }

    public void OnThrow(string text) => throw new InvalidOperationException("receiver failed: " + text);

    public void OnNumber(int value) => Received.Add(("OnNumber", value.ToString()));
}
