using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Ads.Common;

/// <summary>The advert bridge: requests rewarded adverts, interstitials and the banner of the SDK, and receives its
/// answers on the persistent scene object "AdvertisingProxy". Each close slot holds the callback of the one request
/// in flight; the loaded and impression slots hold the registered listeners combined.</summary>
[JavaReceiver(ReceiverName)]
public class AdvertisingProxy : Behaviour
{
    /// <summary>The receiver object's name.</summary>
    public const string ReceiverName = "AdvertisingProxy";

    private static AdvertisingProxy? _instance;
    private static Action<string>? _onRewardAdLoadedDelegate;
    private static Action<string>? _onRewardAdShowDelegate;
    private static Action<string>? _onRewardAdCloseDelegate;
    private static Action<string>? _onRewardAdImpressionDelegate;
    private static Action<string>? _onInterstitialAdLoadedDelegate;
    private static Action<string>? _onInterstitialAdShowDelegate;
    private static Action<string>? _onInterstitialAdCloseDelegate;
    private static Action<string>? _onInterstitialAdImpressionDelegate;
    private static Action<string>? _onBannerLoadedDelegate;
    private static Action<string>? _onBannerImpressionDelegate;
    private static readonly JavaClass AdvertisingProxyAndroid = new("com.larkmoor.sdk.ads.common.AdvertisingProxy");

    /// <summary>The bridge's component, once <see cref="Initialize"/> has run.</summary>
    public static AdvertisingProxy? Instance => _instance;

    /// <summary>Creates the receiver object, then starts the SDK's adverts with the start parameters (JSON text)
    /// and the advert network's name.</summary>
    public static void Initialize(string adsParams, string adsNative)
    {
        _instance = SdkReceiver.Create(_instance, ReceiverName);
        CallAndroidFunc("initialize", adsParams, adsNative);
    }

    /// <summary>Shows a rewarded advert for the placement; <paramref name="callback"/> gets the close status and
    /// replaces the callback of any earlier request.</summary>
    public static void ShowRewardAds(Action<string> callback, string placement)
    {
        _onRewardAdCloseDelegate = callback;
        CallAndroidFunc("showRewardAds", placement);
    }

    /// <summary>Whether a rewarded advert is loaded, asked of the SDK every time.</summary>
    public static bool IsReadyRewardAd() => CallAndroidFunc<bool>("isReadyRewardAd");

    /// <summary>Shows an interstitial for the placement; <paramref name="callback"/> gets the close status and
    /// replaces the callback of any earlier request.</summary>
    public static void ShowInterstitialAds(Action<string> callback, string placement)
    {
        _onInterstitialAdCloseDelegate = callback;
        CallAndroidFunc("showInterstitialAds", placement);
    }

    /// <summary>Whether an interstitial is loaded, asked of the SDK every time.</summary>
    public static bool IsReadyInterstitial() => CallAndroidFunc<bool>("isReadyInterstitial");

    public static void ShowBanner() => CallAndroidFunc("showBanner");

    public static void HideBanner() => CallAndroidFunc("hideBanner");

    /// <summary>Adds listeners of rewarded adverts being loaded and making an impression.</summary>
    public void RegisterRewardListener(Action<string> onLoaded, Action<string> onImpression)
    {
        _onRewardAdLoadedDelegate += onLoaded;
        _onRewardAdImpressionDelegate += onImpression;
    }

    /// <summary>Adds listeners of interstitials being loaded and making an impression.</summary>
    public void RegisterInterstitialListener(Action<string> onLoaded, Action<string> onImpression)
    {
        _onInterstitialAdLoadedDelegate += onLoaded;
        _onInterstitialAdImpressionDelegate += onImpression;
    }

    /// <summary>Adds listeners of the banner being loaded and making an impression.</summary>
    public void RegisterBannerListener(Action<string> onLoaded, Action<string> onImpression)
    {
        _onBannerLoadedDelegate += onLoaded;
        _onBannerImpressionDelegate += onImpression;
    }

    [JavaMessageHandler]

    public void OnRewardAdLoaded(string responseId) => _onRewardAdLoadedDelegate?.Invoke(responseId);

    [JavaMessageHandler]

    public void OnRewardAdShow(string msg) => CallOnce(ref _onRewardAdShowDelegate, msg);

    [JavaMessageHandler]

    public void OnRewardAdClose(string msg) => Close(ref _onRewardAdCloseDelegate, msg);

    [JavaMessageHandler]

    public void OnRewardAdImpression(string impressionData) => _onRewardAdImpressionDelegate?.Invoke(impressionData);

    [JavaMessageHandler]

    public void OnInterstitialAdLoaded(string responseId) => _onInterstitialAdLoadedDelegate?.Invoke(responseId);

    [JavaMessageHandler]

    public void OnInterstitialAdShow(string msg) => CallOnce(ref _onInterstitialAdShowDelegate, msg);

    [JavaMessageHandler]

    public void OnInterstitialAdClose(string msg) => Close(ref _onInterstitialAdCloseDelegate, msg);

    [JavaMessageHandler]

    public void OnInterstitialAdImpression(string impressionData) => _onInterstitialAdImpressionDelegate?.Invoke(impressionData);

    [JavaMessageHandler]

    public void OnBannerLoaded(string responseId) => _onBannerLoadedDelegate?.Invoke(responseId);

    [JavaMessageHandler]

    public void OnBannerImpression(string impressionData) => _onBannerImpressionDelegate?.Invoke(impressionData);

    /// <summary>Hands the close status to the request's callback. The slot is emptied before the callback runs, so a
    /// request the callback makes keeps its own callback. A message that is not JSON raises and leaves the slot.</summary>
    private static void Close(ref Action<string>? slot, string msg)
    {
        var status = JsonMapper.ToObject<AdResponseConfig?>(msg)?.Status ?? "";
        var callback = slot;
        slot = null;
        callback?.Invoke(status);
    }

    private static void CallOnce(ref Action<string>? slot, string msg)
    {
        var callback = slot;
        slot = null;
        callback?.Invoke(msg);
    }

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(AdvertisingProxyAndroid, method, args);

    private static T CallAndroidFunc<T>(string method, params object?[] args) => SdkJava.Call<T>(AdvertisingProxyAndroid, method, args);

    internal static void ResetState()
    {
        _instance = null;
        _onRewardAdLoadedDelegate = _onRewardAdShowDelegate = _onRewardAdCloseDelegate = _onRewardAdImpressionDelegate = null;
        _onInterstitialAdLoadedDelegate = _onInterstitialAdShowDelegate = _onInterstitialAdCloseDelegate = _onInterstitialAdImpressionDelegate = null;
        _onBannerLoadedDelegate = _onBannerImpressionDelegate = null;
    }
}
