using Engine.Core;

namespace DeviceSdk.Tests.Simulator;

/// <summary>Stands where the advert bridge's receiver stands and notes every message in order.</summary>
public sealed class AdvertReceiver : Behaviour
{
    public readonly List<(string Method, string Text)> Received = new();

    public void OnRewardAdLoaded(string text) => Received.Add((nameof(OnRewardAdLoaded), text));
    public void OnRewardAdShow(string text) => Received.Add((nameof(OnRewardAdShow), text));
    public void OnRewardAdClose(string text) => Received.Add((nameof(OnRewardAdClose), text));
    public void OnRewardAdImpression(string text) => Received.Add((nameof(OnRewardAdImpression), text));
    public void OnInterstitialAdLoaded(string text) => Received.Add((nameof(OnInterstitialAdLoaded), text));
    public void OnInterstitialAdShow(string text) => Received.Add((nameof(OnInterstitialAdShow), text));
    public void OnInterstitialAdClose(string text) => Received.Add((nameof(OnInterstitialAdClose), text));
    public void OnInterstitialAdImpression(string text) => Received.Add((nameof(OnInterstitialAdImpression), text));
    public void OnBannerLoaded(string text) => Received.Add((nameof(OnBannerLoaded), text));
    public void OnBannerImpression(string text) => Received.Add((nameof(OnBannerImpression), text));

    public IEnumerable<string> Methods => Received.Select(r => r.Method);
}
