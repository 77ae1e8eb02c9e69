/*
 * Drives the simulated device services the way game code would: by Java class name through the
 * bridge, with answers coming back as messages to scene objects. DeviceSimulator.Current gives the
 * tests the other side, where they change settings and read the recorded adverts and analytics.
 * Return values and recorded state can be checked straight after a call, while messages need an
 * engine frame first. The adverts must be initialised before they report ready, which StartAdverts
 * does for most advert tests.
 */
using System.Text.Json;
using Engine.Core;
using Engine.JavaBridge;
using Engine.Tests;

namespace DeviceSdk.Tests.Simulator;

public sealed class SimulatorTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Runs after the engine field is initialised, so the simulator is installed with an engine in
    /// place.
    /// </summary>
    public SimulatorTests() => DeviceSimulator.Install();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The services are singletons on the Java side, reached through their static getInstance
    /// method.
    /// </summary>
    private static JavaObject Instance(string className) => new JavaClass(className).CallStatic<JavaObject>("getInstance");

    private static JavaObject Adverts() => Instance("com.larkmoor.sdk.ads.common.AdvertisingProxy");

    private AdvertReceiver StartAdverts()
    {
        // The receiver has to exist before the frame below, since a message whose scene object is
        // missing is dropped with a warning.
        var receiver = new SceneObject(SimulatedAdvertising.Receiver).AddComponent<AdvertReceiver>();
        Adverts().Call("initialize", "{\"AppID\":\"abc\"}", "Ironsource");
        // Delivers the two loaded messages that initialising queues. Tests that count later
        // messages clear them first.
        _engine.Frames(1);
        return receiver;
    }

    [Fact]
    public void ARewardedAdvertIsShownAndAnsweredThroughTheReceiver()
    {
        var receiver = StartAdverts();
        Assert.Equal(["OnRewardAdLoaded", "OnInterstitialAdLoaded"], receiver.Methods);
        receiver.Received.Clear();

        Assert.True(Adverts().Call<bool>("isReadyRewardAd"));
        Adverts().Call("showRewardAds", "ad_revive");
        _engine.Frames(1);

        // The last message announces the next advert, loaded again once this one has closed. Index
        // 2 below is therefore the close message, which carries the result.
        Assert.Equal(["OnRewardAdShow", "OnRewardAdImpression", "OnRewardAdClose", "OnRewardAdLoaded"], receiver.Methods);
        Assert.Equal("{\"Status\":\"succ\"}", receiver.Received[2].Text);
        Assert.Equal(new AdvertRecord("reward", "ad_revive", true, "succ"), DeviceSimulator.Current.Adverts.Single());
    }

    [Fact]
    public void AnAdvertAskedForWhileNoneIsLoadedClosesWithTheNotReadyStatus()
    {
        var receiver = StartAdverts();
        receiver.Received.Clear();
        // Switched off after start-up, so the check is made when the advert is asked for, not only
        // when it loads.
        DeviceSimulator.Current.Settings.InterstitialReady = false;

        Assert.False(Adverts().Call<bool>("isReadyInterstitial"));
        Adverts().Call("showInterstitialAds", "ad_fail_home");
        _engine.Frames(1);

        // No show or impression comes first: a caller waiting for the close message is still
        // answered, and the status tells it that nothing was shown.
        Assert.Equal([("OnInterstitialAdClose", "{\"Status\":\"fail\"}")], receiver.Received);
        Assert.False(DeviceSimulator.Current.Adverts.Single().Shown);
    }

    [Fact]
    public void AShownAdvertStaysOnScreenAsAPanelForTheSetTime()
    {
        StartAdverts();
        Adverts().Call("showRewardAds", "ad_stardouble");
        _engine.Frames(1);
        // The panel is looked for in the GUI commands of the last frame. It is still up here
        // although the close message already arrives within one frame, so the answer does not wait
        // for the panel.
        Assert.Contains(Engine.DebugGui.DebugGui.LastCommands, c => c.Text?.Contains("ad_stardouble") == true);

        // The extra half second carries the clock clearly past the end of the panel.
        _engine.Advance(DeviceSimulator.Current.Settings.OverlaySeconds + 0.5);
        Assert.DoesNotContain(Engine.DebugGui.DebugGui.LastCommands, c => c.Text?.Contains("ad_stardouble") == true);
    }

    [Fact]
    public void NothingIsReadyBeforeTheAdvertServiceStarts()
    {
        // StartAdverts is left out on purpose, since it would initialise the service.
        Assert.False(Adverts().Call<bool>("isReadyRewardAd"));
        Assert.False(Adverts().Call<bool>("isReadyInterstitial"));
    }

    [Fact]
    public void TheBannerReportsItsLoadAndImpression()
    {
        var receiver = StartAdverts();
        receiver.Received.Clear();
        Adverts().Call("showBanner");
        _engine.Frames(1);
        Assert.Equal(["OnBannerLoaded", "OnBannerImpression"], receiver.Methods);
        Assert.True(DeviceSimulator.Current.Advertising.BannerShown);
        Adverts().Call("hideBanner");
        // No frame is needed, because hiding changes the state during the call itself.
        Assert.False(DeviceSimulator.Current.Advertising.BannerShown);
    }

    [Fact]
    public void AnalyticsCallsAreKeptInMemoryAndAsJsonLinesInTheWritableRoot()
    {
        var ta = Instance("com.larkmoor.sdk.thinkingAnalytics.ThinkingAnalyticsSDK");
        ta.Call("initialize", "secret-project-key", "https://collect.example");
        // The properties travel as a Java JSON object, not as text, and must keep their member
        // order in the record.
        ta.Call("track", "level_start", new JavaObject(JavaJsonObject.ClassName, "{\"level_id\":3,\"leveltype\":\"New\"}"));
        Instance("com.larkmoor.sdk.firebase.FirebaseSDK").Call("setUserProperty", "MaxLevel", "3");

        var records = DeviceSimulator.Current.Analytics.Records;
        // One list holds the calls of all services in the order they were made, so the file lines
        // below follow the same order.
        Assert.Equal(["ThinkingAnalytics.initialize", "ThinkingAnalytics.track", "Firebase.setUserProperty"],
            records.Select(r => r.Service + "." + r.Method));
        Assert.Equal("{\"level_id\":3,\"leveltype\":\"New\"}", records[1].Properties);
        Assert.Equal(("MaxLevel", "3"), (records[2].Name, records[2].Value));

        var lines = File.ReadAllLines(Path.Combine(_engine.DataFolder, AnalyticsLog.FileName));
        Assert.Equal(3, lines.Length);
        using var track = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_start", track.RootElement.GetProperty("name").GetString());
        Assert.Equal(3, track.RootElement.GetProperty("properties").GetProperty("level_id").GetInt32());
        // The initialise call is logged, but its project key must not reach the file.
        Assert.DoesNotContain("secret-project-key", File.ReadAllText(Path.Combine(_engine.DataFolder, AnalyticsLog.FileName)));
    }

    [Fact]
    public void TheAttributionServiceAnswersWithTheConversionDataOnceStarted()
    {
        var receiver = new SceneObject(SimulatedAppsflyer.Receiver).AddComponent<ConversionReceiver>();
        Instance("com.larkmoor.sdk.appsflyer.AppsflyerSDK").Call("initialize", "key");
        _engine.Frames(1);
        // The message text is the configured conversion data, passed on unchanged.
        Assert.Equal([DeviceSimulator.Current.Settings.ConversionData], receiver.Received);
    }

    [Fact]
    public void TheCountryCodeComesFromTheActivityInstance()
    {
        DeviceSimulator.Current.Settings.CountryCode = "NZ";
        // The activity is read from a static field, where the other services are fetched with a
        // method call.
        using var activity = new JavaClass("com.larkmoor.sdk.framework.GameActivity").GetStatic<JavaObject>("instance");
        Assert.Equal("NZ", activity.Call<string>("getCountryZipCode"));
    }

    [Fact]
    public void EveryEngineStartsWithAFreshDevice()
    {
        DeviceSimulator.Current.Settings.CountryCode = "NZ";
        Instance("com.larkmoor.sdk.firebase.FirebaseSDK").Call("initialize");
        _engine.Dispose();
        // Install is not called again, so the one installation has to give each new engine its own
        // settings and records.
        using var next = new TestEngine();
        Assert.Empty(DeviceSimulator.Current.Analytics.Records);
        Assert.Equal("", DeviceSimulator.Current.Settings.CountryCode);
    }

    /// <summary>
    /// The broken file must not throw; it yields rewarded adverts ready and an empty country code.
    /// </summary>
    [Theory]
    [InlineData("{\"RewardedReady\": false, \"CountryCode\": \"FR\"}", false, "FR")]
    [InlineData("{ broken", true, "")]
    public void SettingsComeFromTheirFileAndABrokenFileGivesTheDefaults(string text, bool rewardedReady, string country)
    {
        var path = Path.Combine(_engine.DataFolder, SimulatorSettings.FileName);
        File.WriteAllText(path, text);
        var settings = SimulatorSettings.Load(path);
        Assert.Equal(rewardedReady, settings.RewardedReady);
        Assert.Equal(country, settings.CountryCode);
    }

    [Engine.JavaBridge.JavaReceiver(SimulatedAppsflyer.Receiver)]
    public sealed class ConversionReceiver : Behaviour
    {
        public readonly List<string> Received = new();
        [Engine.JavaBridge.JavaMessageHandler]
        public void OnConversionDataSuccess(string data) => Received.Add(data);
    }
}
