/*
 * Answers advert requests from the settings and reports each outcome as a message to the Receiver
 * object. Initialize has to come first, since readiness needs both Initialized and the setting for
 * that kind. Rewarded and interstitial requests share the private Show, which adds a record to the
 * device's Adverts, puts up the overlay and sends the messages; the banner has its own path and no
 * overlay. Public calls that go through Check throw when the settings list their method name as
 * failing.
 */
using System.Text.Json;
using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The simulated advert service: adverts are logged and answered at once through the receiver object
/// "AdvertisingProxy" (shown, impression, closed with a status, and a new advert loaded).</summary>
[JavaClass("com.larkmoor.sdk.ads.common.AdvertisingProxy")]
public sealed class SimulatedAdvertising
{
    /// <summary>The scene object that receives the service's messages.</summary>
    public const string Receiver = "AdvertisingProxy";

    private readonly DeviceSimulator _device;
    private readonly AdvertOverlay _overlay = new();
    /// <summary>
    /// One counter serves all kinds, so ids are unique across them: with both kinds ready, the
    /// first start gives "reward-1" and "interstitial-2", and a banner then gets "banner-3". A
    /// second start carries on counting.
    /// </summary>
    private int _nextId = 1;

    internal SimulatedAdvertising(DeviceSimulator device) => _device = device;

    /// <summary>True once "initialize" was called.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The advert network named at start-up.</summary>
    public string Network { get; private set; } = "";

    /// <summary>The start parameters (JSON text) given at start-up; kept for tests, never logged.</summary>
    public string StartParameters { get; private set; } = "";

    /// <summary>True while the banner is shown.</summary>
    public bool BannerShown { get; private set; }

    [JavaName("getInstance")]
    public static SimulatedAdvertising GetInstance() => DeviceSimulator.Current.Advertising;

    [JavaName("initialize")]
    public void Initialize(string adsParams, string adsNative)
    {
        Initialized = true;
        Network = adsNative;
        StartParameters = adsParams;
        // The start parameters carry the application id; only their names go to the log.
        EngineLog.Log($"DeviceSdk: adverts started (network {adsNative}, parameters {ParameterNames(adsParams)})");
        // A loaded message goes out only for a kind the settings call ready. Initialized is
        // already true here, so a receiver that reacts by asking for readiness is not turned down
        // as unstarted.
        if (_device.Settings.RewardedReady) Send("OnRewardAdLoaded", NextId("reward"));
        if (_device.Settings.InterstitialReady) Send("OnInterstitialAdLoaded", NextId("interstitial"));
    }

    /// <summary>
    /// Check comes first so that a configured failure is raised even before the service has
    /// started.
    /// </summary>
    [JavaName("isReadyRewardAd")]
    public bool IsReadyRewardAd() => Check("isReadyRewardAd") && Initialized && _device.Settings.RewardedReady;

    [JavaName("isReadyInterstitial")]
    public bool IsReadyInterstitial() => Check("isReadyInterstitial") && Initialized && _device.Settings.InterstitialReady;

    /// <summary>
    /// The readiness argument is evaluated before Show runs, so this call also throws when
    /// "isReadyRewardAd" is the method listed as failing, and nothing is recorded then.
    /// </summary>
    [JavaName("showRewardAds")]
    public void ShowRewardAds(string placement) => Show("showRewardAds", "RewardAd", "reward", placement, IsReadyRewardAd(), _device.Settings.RewardedCloseStatus);

    [JavaName("showInterstitialAds")]
    public void ShowInterstitialAds(string placement) =>
        Show("showInterstitialAds", "InterstitialAd", "interstitial", placement, IsReadyInterstitial(), _device.Settings.InterstitialCloseStatus);

    [JavaName("showBanner")]
    public void ShowBanner()
    {
        Check("showBanner");
        // The request is recorded even when it is refused; its Shown value is then false. No
        // readiness setting is consulted for banners.
        _device.Adverts.Add(new AdvertRecord("banner", "", Initialized, null));
        if (!Initialized)
        {
            EngineLog.Warning("DeviceSdk: banner asked for before the advert service started");
            return;
        }
        BannerShown = true;
        EngineLog.Log("DeviceSdk: banner shown");
        Send("OnBannerLoaded", NextId("banner"));
        Send("OnBannerImpression", Impression("banner", ""));
    }

    [JavaName("hideBanner")]
    public void HideBanner()
    {
        Check("hideBanner");
        BannerShown = false;
        EngineLog.Log("DeviceSdk: banner hidden");
    }

    /// <summary>
    /// The message argument is the middle of the message names: "RewardAd" gives "OnRewardAdShow",
    /// "OnRewardAdImpression", "OnRewardAdClose" and "OnRewardAdLoaded".
    /// </summary>
    private void Show(string method, string message, string kind, string placement, bool ready, string status)
    {
        Check(method);
        if (!ready)
        {
            // A request that cannot be served still gets a close message, so a caller waiting for
            // one is answered, but no show, impression or loaded message is sent.
            var missing = _device.Settings.NotReadyCloseStatus;
            _device.Adverts.Add(new AdvertRecord(kind, placement, false, missing));
            EngineLog.Log($"DeviceSdk: {kind} advert for '{placement}' asked for while none is loaded; closed with {missing}");
            _overlay.Show($"No {kind} advert loaded\n{placement}\nclosed: {missing}", _device.Settings.OverlaySeconds);
            Send("On" + message + "Close", CloseMessage(missing));
            return;
        }
        _device.Adverts.Add(new AdvertRecord(kind, placement, true, status));
        EngineLog.Log($"DeviceSdk: {kind} advert for '{placement}' shown; closed with {status}");
        _overlay.Show($"Simulated {(kind == "reward" ? "rewarded" : kind)} advert\n{placement}\nclosed: {status}", _device.Settings.OverlaySeconds);
        // The order follows an advert's life: shown, counted, closed, then the next one loaded
        // under a new id. The overlay's duration does not delay these messages.
        Send("On" + message + "Show", placement);
        Send("On" + message + "Impression", Impression(kind, placement));
        Send("On" + message + "Close", CloseMessage(status));
        Send("On" + message + "Loaded", NextId(kind));
    }

    /// <summary>
    /// Returns true only so that it can lead an &amp;&amp; expression; failure is reported by the
    /// exception from the device.
    /// </summary>
    private bool Check(string method)
    {
        _device.Check("AdvertisingProxy", method);
        return true;
    }

    private static void Send(string method, string text) => JavaRuntime.SendMessage(Receiver, method, text);

    private string NextId(string kind) => kind + "-" + _nextId++;

    /// <summary>
    /// The values are typed as object so that Revenue is written as a JSON number while the others
    /// stay strings.
    /// </summary>
    private string Impression(string kind, string placement) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["AdUnit"] = kind,
        ["Placement"] = placement,
        ["AdNetwork"] = Network,
        ["Revenue"] = 0.0,
    });

    private static string CloseMessage(string status) => JsonSerializer.Serialize(new Dictionary<string, string> { ["Status"] = status });

    /// <summary>
    /// Lists top-level names only: {"a":1,"b":{"c":2}} gives "[a, b]", and an array gives "not an
    /// object". Malformed text is caught here so that it cannot stop Initialize before its loaded
    /// messages.
    /// </summary>
    private static string ParameterNames(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? "[" + string.Join(", ", doc.RootElement.EnumerateObject().Select(p => p.Name)) + "]"
                : "not an object";
        }
        catch (JsonException)
        {
            return "not JSON";
        }
    }
}
