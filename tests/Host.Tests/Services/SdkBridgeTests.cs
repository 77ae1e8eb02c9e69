/*
 * Runs the SDK bridges against a simulated device and checks both directions of traffic: the calls
 * that reach the services, and the answers that come back to the game's callbacks. Calls are
 * recorded at once and can be read from the device directly. Answers travel as messages addressed
 * to a scene object and method by name and are delivered while a frame runs, so a test has to call
 * Frames before it expects a callback. Most tests begin with StartAll; those that need one bridge
 * or one setting start just that.
 */
using DeviceSdk;
using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Ads.Common;
using Larkmoor.SDK.Appsflyer;
using Larkmoor.SDK.Common;
using Larkmoor.SDK.Facebook;
using Larkmoor.SDK.Firebase;
using Larkmoor.SDK.Ironsource;
using Larkmoor.SDK.ThinkingAnalytics;

namespace Host.Tests.Services;

public sealed class SdkBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine, log and simulated device.
    /// </summary>
    private readonly SdkBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>The bridges started in the order the game's loading stage starts them.</summary>
    private List<string> StartAll()
    {
        // The list is still empty when it is returned. It fills when the attribution answer
        // arrives in a later frame, so a caller has to run one before reading it.
        var conversions = new List<string>();
        LMUtils.Initialize();
        LMUtils.Delegate.OnATTTrackDelegate = static _ => { };
        AppsflyerSDK.Initialize(new AppsflyerConvertionDelegate { OnConversionDataSuccess = conversions.Add });
        ThinkingAnalyticsSDK.Initialize();
        FacebookSDK.Initialize();
        FirebaseSDK.Initialize();
        IronsourceAndroidSDK.Initialize();
        return conversions;
    }

    [Fact]
    public void StartUpCallsTheServicesInOrderWithTheSettingsAndTheDeviceId()
    {
        StartAll();

        var id = DeviceIdentity.UniqueIdentifier;
        Assert.Equal(32, id.Length);
        // The customer id has to be set before Appsflyer is initialized. The mediation start
        // leaves no analytics record, so it is checked through the device's Advertising state
        // further down.
        Assert.Equal(["Appsflyer.setCustomerUserId", "Appsflyer.initialize", "ThinkingAnalytics.initialize",
            "ThinkingAnalytics.identify", "ThinkingAnalytics.enableAutoTrack", "Facebook.initialize", "Firebase.initialize"], _bed.Calls);
        var records = _bed.Device.Analytics.Records;
        // The indexes follow the list above: 0 is setCustomerUserId, 2 is
        // ThinkingAnalytics.initialize and 3 is identify. Both services must get the same device
        // id.
        Assert.Equal(id, records[0].Value);
        Assert.Equal(id, records[3].Value);
        Assert.Equal(ThinkingAnalyticsSetting.GetSetting()!.ServerUrl, records[2].Value);
        Assert.True(_bed.Device.Appsflyer.Initialized);
        Assert.True(_bed.Device.ThinkingAnalytics.Initialized);
        Assert.True(_bed.Device.Advertising.Initialized);
        Assert.Equal("Ironsource", _bed.Device.Advertising.Network);
    }

    [Fact]
    public void BothMediationStartsPassTheirApplicationIdAndTheNetworkName()
    {
        IronsourceAndroidSDK.Initialize();
        Assert.Equal("{\"AppID\":\"" + IronsourceAndroidSetting.GetSetting()!.AppID + "\"}", _bed.Device.Advertising.StartParameters);
        // The second start overwrites StartParameters, so each value has to be checked before the
        // next start.
        IronsourceiOSSDK.Initialize();
        Assert.Equal("{\"AppID\":\"" + IronsourceiOSSetting.GetSetting()!.AppID + "\"}", _bed.Device.Advertising.StartParameters);
        Assert.Equal("Ironsource", _bed.Device.Advertising.Network);
        // Two mediation starts must still leave a single receiver object.
        Assert.Single(_bed.Engine.Engine.Scenes.LoadedScenesInOrder().SelectMany(s => s.Roots), r => r.Name == "AdvertisingProxy");
    }

    [Fact]
    public void TheSecretKeysReachTheServicesButNeitherTheLogNorTheAnalyticsFile()
    {
        StartAll();
        // The frames deliver the answers to the start-up calls, so whatever those handlers log is
        // searched as well.
        _bed.Frames(2);

        var keys = new[] { AppsflyerSetting.GetSetting()!.AppKey, ThinkingAnalyticsSetting.GetSetting()!.AppKey };
        // An empty string is found in any text, so without this check an unset key would look like
        // a leaked one.
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        var file = File.ReadAllText(Path.Combine(_bed.Engine.DataFolder, AnalyticsLog.FileName));
        Assert.All(keys, k => Assert.DoesNotContain(k, file));
        Assert.All(keys, k => Assert.DoesNotContain(_bed.Log.Texts, t => t.Contains(k, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheReceiverObjectsExistOnceAndSurviveASceneLoad()
    {
        StartAll();
        // Starting two bridges again must reuse their objects. Messages find their receiver by
        // object name, so a second root of the same name would make the address ambiguous.
        LMUtils.Initialize();
        FacebookSDK.Initialize();

        foreach (var name in new[] { "LMUtils", "AppsflyerSDK", "FacebookSDK", "AdvertisingProxy" })
            Assert.Single(_bed.Engine.Engine.Scenes.LoadedScenesInOrder().SelectMany(s => s.Roots), r => r.Name == name);
        Assert.Same(AdvertisingProxy.Instance, SceneObject.Find("AdvertisingProxy")!.GetComponent<AdvertisingProxy>());

        var scenes = _bed.Engine.Engine.Scenes;
        // The source answers only to "Other" and returns null for other names. That scene has no
        // nodes, so receivers found after the load cannot have come from it.
        scenes.AddSource(name => name == "Other" ? Engine.Scenes.SceneDocument.Parse("{\"name\":\"Other\",\"nodes\":[]}", "test") : null);
        // Checks that the load took place, since otherwise the receivers would be found without
        // having survived anything.
        Assert.NotNull(scenes.LoadNow("Other"));
        _bed.Frames(1);
        foreach (var name in new[] { "LMUtils", "AppsflyerSDK", "FacebookSDK", "AdvertisingProxy" })
            Assert.NotNull(SceneObject.Find(name));
    }

    [Fact]
    public void TheAttributionAnswerReachesTheConversionCallbackOnTheNextFrame()
    {
        var conversions = StartAll();
        Assert.Empty(conversions);
        _bed.Frames(1);
        Assert.Equal([_bed.Device.Settings.ConversionData], conversions);
    }

    [Theory]
    [InlineData("succ")]
    [InlineData("fail")]
    [InlineData("closed_early")]
    public void ARewardedRequestIsAnsweredWithTheCloseStatus(string status)
    {
        StartAll();
        _bed.Device.Settings.RewardedCloseStatus = status;
        var answers = new List<string>();

        AdvertisingProxy.ShowRewardAds(answers.Add, "ad_revive");
        // The answer must not come inside the call itself, only with the next frame.
        Assert.Empty(answers);
        _bed.Frames(1);

        Assert.Equal([status], answers);
        // The status is passed on unchanged, "closed_early" included, and the device's record
        // holds the same one.
        Assert.Equal(new AdvertRecord("reward", "ad_revive", true, status), _bed.Device.Adverts.Single());
        // A further frame shows that the callback is used up by its first answer.
        _bed.Frames(1);
        Assert.Equal([status], answers);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstClosesReplacesItsCallback()
    {
        StartAll();
        var first = new List<string>();
        var second = new List<string>();
        AdvertisingProxy.ShowInterstitialAds(first.Add, "ad_victory_next");
        AdvertisingProxy.ShowInterstitialAds(second.Add, "ad_victory_home");
        _bed.Frames(1);

        // There is room for one interstitial callback. The device shows both adverts, yet the
        // first callback hears nothing and the second hears a single "succ".
        Assert.Empty(first);
        Assert.Equal(["succ"], second);
        Assert.Equal(["ad_victory_next", "ad_victory_home"], _bed.Device.Adverts.Select(a => a.Placement));
    }

    [Fact]
    public void ACallbackMayAskForTheNextAdvert()
    {
        StartAll();
        var answers = new List<string>();
        // The inner request is made while the first answer is still being delivered. If the bridge
        // cleared its callback after calling it instead of before, the new callback would be lost.
        AdvertisingProxy.ShowRewardAds(s =>
        {
            answers.Add("first " + s);
            AdvertisingProxy.ShowRewardAds(t => answers.Add("second " + t), "ad_get_prop");
        }, "ad_stardouble");
        // One frame for each answer, as the second request only starts during the first.
        _bed.Frames(2);
        Assert.Equal(["first succ", "second succ"], answers);
    }

    [Fact]
    public void ACloseWithNoRequestInFlightDoesNothing()
    {
        StartAll();
        // Sends a close that no request waits for. It must neither log an error nor be kept for
        // the request that follows, which would then hear two answers.
        JavaRuntime.SendMessage("AdvertisingProxy", "OnRewardAdClose", "{\"Status\":\"succ\"}");
        _bed.Frames(1);
        var answers = new List<string>();
        AdvertisingProxy.ShowRewardAds(answers.Add, "ad_revive");
        _bed.Frames(1);
        Assert.Equal(["succ"], answers);
        Assert.DoesNotContain(_bed.Log.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void ACloseThatIsNotJsonRaisesAndKeepsTheCallbackForTheRealAnswer()
    {
        StartAll();
        // Lets the start-up messages pass first, so the next frame deals with the advert alone.
        _bed.Frames(1);
        var answers = new List<string>();
        AdvertisingProxy.ShowRewardAds(answers.Add, "ad_revive");
        JavaRuntime.SendMessage("AdvertisingProxy", "OnRewardAdClose", "not json");
        _bed.Frames(1);

        // The parse failure shows up as a logged exception that names the handler, and it must not
        // use up the callback: the real close still answers "succ".
        Assert.Contains(_bed.Log.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains("OnRewardAdClose"));
        Assert.Equal(["succ"], answers);
    }

    [Fact]
    public void ReadinessIsAskedOfTheDeviceEveryTime()
    {
        StartAll();
        Assert.True(AdvertisingProxy.IsReadyRewardAd());
        // Changing the setting between two calls shows that the bridge does not keep an earlier
        // answer. The two kinds of advert are switched separately.
        _bed.Device.Settings.RewardedReady = false;
        Assert.False(AdvertisingProxy.IsReadyRewardAd());
        Assert.True(AdvertisingProxy.IsReadyInterstitial());
        _bed.Device.Settings.InterstitialReady = false;
        Assert.False(AdvertisingProxy.IsReadyInterstitial());
    }

    [Fact]
    public void RegisteredListenersHearLoadsAndImpressions()
    {
        StartAll();
        var heard = new List<string>();
        AdvertisingProxy.Instance!.RegisterRewardListener(id => heard.Add("reward loaded"), _ => heard.Add("reward impression"));
        AdvertisingProxy.Instance.RegisterBannerListener(_ => heard.Add("banner loaded"), _ => heard.Add("banner impression"));
        AdvertisingProxy.Instance.RegisterInterstitialListener(_ => heard.Add("interstitial loaded"), _ => heard.Add("interstitial impression"));
        _bed.Frames(1);
        // Rewarded and interstitial adverts report a load without being asked for, while a banner
        // reports nothing until it is shown. The listeners are registered after the start and
        // still hear these loads, because they arrive with the frame.
        Assert.Equal(["reward loaded", "interstitial loaded"], heard);
        heard.Clear();

        AdvertisingProxy.ShowRewardAds(_ => { }, "ad_revive");
        AdvertisingProxy.ShowBanner();
        _bed.Frames(1);
        // Showing a rewarded advert gives its impression and then the load of the next one; a
        // banner loads first and then counts its impression.
        Assert.Equal(["reward impression", "reward loaded", "banner loaded", "banner impression"], heard);

        AdvertisingProxy.HideBanner();
        Assert.False(_bed.Device.Advertising.BannerShown);
    }

    [Fact]
    public void EventsOfTheSingleServiceBridgesKeepTheirArgumentLists()
    {
        StartAll();
        // Drops the start-up records, so the indexes below begin with the first event sent here.
        _bed.Device.Analytics.Clear();
        var values = new Dictionary<string, object> { ["level"] = 3 };

        ThinkingAnalyticsSDK.Track("no_properties");
        ThinkingAnalyticsSDK.SetSuperProperties(values);
        ThinkingAnalyticsSDK.UserAdd("AdsNum", 1);
        FacebookSDK.LogAppEvent("plain");
        FacebookSDK.LogAppEvent("with_values", values);
        FacebookSDK.LogAppEvent("with_sum", 2.5, values);
        AppsflyerSDK.SetCustomerUserId("customer-7");

        var r = _bed.Device.Analytics.Records;
        Assert.Equal(["ThinkingAnalytics.track no_properties", "ThinkingAnalytics.setSuperProperties", "ThinkingAnalytics.userAdd",
            "Facebook.logAppEvent plain", "Facebook.logAppEvent with_values", "Facebook.logAppEvent with_sum", "Appsflyer.setCustomerUserId"], _bed.Calls);
        // An event tracked without properties passes null at this level, whereas TrackEvent sends
        // an empty object "{}".
        Assert.Null(r[0].Properties);
        Assert.Equal("{\"level\":3}", r[1].Properties);
        Assert.Equal("{\"AdsNum\":1}", r[2].Properties);
        Assert.Null(r[3].Properties);
        Assert.Equal("{\"level\":3}", r[4].Properties);
        // The sum travels as text in Value, apart from the properties.
        Assert.Equal(("2.5", "{\"level\":3}"), (r[5].Value, r[5].Properties));
        Assert.Equal("customer-7", r[6].Value);
    }

    [Fact]
    public void TheSocialLoginAndUserInfoAnswerTheirCallbacksOnce()
    {
        StartAll();
        var logins = new List<string>();
        var users = new List<FBUserInfo>();
        FacebookSDK.Login(logins.Add);
        FacebookSDK.getUserInfo(users.Add);
        _bed.Frames(1);

        Assert.Equal(["facebook"], logins);
        Assert.Equal((_bed.Device.Settings.SocialUserName, "succ"), (users.Single().Name, users.Single().Status));
        Assert.Equal(_bed.Device.Settings.SocialUserId, FacebookSDK.GetUserID());
        // Both delegates are cleared once answered, so a later answer cannot call an old callback
        // again.
        Assert.Null(FacebookSDK.OnComplateLoginDelegate);
        Assert.Null(FacebookSDK.OnComplateUserInfoDelegate);

        FacebookSDK.Logout();
        Assert.Equal("", FacebookSDK.GetUserID());
    }

    [Fact]
    public void TheTrackingPermissionAnswerReachesTheDelegate()
    {
        LMUtils.Initialize();
        var answers = new List<string>();
        LMUtils.Delegate.OnATTTrackDelegate = answers.Add;
        // The message is addressed by object name, so LMUtils has to be initialized first for its
        // receiver to exist.
        JavaRuntime.SendMessage("LMUtils", "TrackATT", "1");
        _bed.Frames(1);
        Assert.Equal(["1"], answers);
    }

    [Fact]
    public void TheCountryCodeComesFromTheDevice()
    {
        _bed.Device.Settings.CountryCode = "JP";
        // Both getters follow the device setting, and neither needs a bridge to be initialized
        // first.
        Assert.Equal("JP", LMUtils.GetCountryCode());
        Assert.Equal("JP", IP2CountryUtils.GetSdkCountryCode());
    }

    [Fact]
    public void AMissingSettingsAssetStopsItsStartWithAClearError()
    {
        var folder = BuiltInResources.Folder;
        // Points the resource lookup at the test's data folder, where the settings asset does not
        // exist. Folder is static, so the finally block must restore it or later tests would miss
        // their resources too.
        BuiltInResources.Folder = _bed.Engine.DataFolder;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => ThinkingAnalyticsSDK.Initialize());
            Assert.Contains("ThinkingAnalyticsSetting", e.Message);
            Assert.True(_bed.Log.Has("SDK settings: no built-in resource ThinkingAnalyticsSetting"));
            // The start has to fail before anything is sent to the service.
            Assert.Empty(_bed.Device.Analytics.Records);
        }
        finally
        {
            BuiltInResources.Folder = folder;
        }
    }

    [Fact]
    public void TheDeviceIdStaysTheSameFromOneStartToTheNext()
    {
        var id = DeviceIdentity.UniqueIdentifier;
        // The file must hold exactly the id, without even a line break at its end.
        Assert.Equal(id, File.ReadAllText(Path.Combine(_bed.Engine.DataFolder, DeviceIdentity.FileName)));
        File.WriteAllText(Path.Combine(_bed.Engine.DataFolder, DeviceIdentity.FileName), "garbage");
        using var other = new Engine.Tests.TempRoots();
        Assert.NotEqual(id, DeviceIdentity.UniqueIdentifier);
    }
}
