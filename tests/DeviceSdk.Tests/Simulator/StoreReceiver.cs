using Engine.JavaBridge;
using Engine.Core;

namespace DeviceSdk.Tests.Simulator;

/// <summary>Stands where the store bridge's receiver stands and notes every message in order.</summary>
[JavaReceiver(SimulatedStore.Receiver)]
public sealed class StoreReceiver : Behaviour
{
    public readonly List<(string Method, string Text)> Received = new();

    [JavaMessageHandler]
    public void OnPurchaseComplete(string text) => Received.Add((nameof(OnPurchaseComplete), text));
    [JavaMessageHandler]
    public void OnPurchaseFail(string text) => Received.Add((nameof(OnPurchaseFail), text));
}
