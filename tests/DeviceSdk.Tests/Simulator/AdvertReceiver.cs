/*
 * Records the advert messages sent to the simulator's receiver name so that tests can compare
 * their order and text. Each handler stores its own name through nameof, and a message reaches it
 * only if its method name matches and the handler is marked, so a new kind of advert message needs
 * its own handler here.
 */
using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk.Tests.Simulator;

/// <summary>Stands where the advert bridge's receiver stands and notes every message in order.</summary>
[JavaReceiver(SimulatedAdvertising.Receiver)]
public sealed class AdvertReceiver : Behaviour
{
    public readonly List<(string Method, string Text)> Received = new();

    [JavaMessageHandler] public void OnRewardAdLoaded(string text) => Received.Add((nameof(OnRewardAdLoaded), text));
    [JavaMessageHandler] public void OnRewardAdShow(string text) => Received.Add((nameof(OnRewardAdShow), text));
    [JavaMessageHandler] public void OnRewardAdClose(string text) => Received.Add((nameof(OnRewardAdClose), text));
    [JavaMessageHandler] public void OnRewardAdImpression(string text) => Received.Add((nameof(OnRewardAdImpression), text));
    [JavaMessageHandler] public void OnInterstitialAdLoaded(string text) => Received.Add((nameof(OnInterstitialAdLoaded), text));
    [JavaMessageHandler] public void OnInterstitialAdShow(string text) => Received.Add((nameof(OnInterstitialAdShow), text));
    [JavaMessageHandler] public void OnInterstitialAdClose(string text) => Received.Add((nameof(OnInterstitialAdClose), text));
    [JavaMessageHandler] public void OnInterstitialAdImpression(string text) => Received.Add((nameof(OnInterstitialAdImpression), text));
    [JavaMessageHandler] public void OnBannerLoaded(string text) => Received.Add((nameof(OnBannerLoaded), text));
    [JavaMessageHandler] public void OnBannerImpression(string text) => Received.Add((nameof(OnBannerImpression), text));

    /// <summary>
    /// Evaluated afresh on each enumeration, so it shows what Received holds at that moment,
    /// including after a Clear.
    /// </summary>
    public IEnumerable<string> Methods => Received.Select(r => r.Method);
}
