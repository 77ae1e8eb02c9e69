using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The simulated analytics service behind "com.larkmoor.sdk.thinkingAnalytics.ThinkingAnalyticsSDK":
/// records what it is sent.</summary>
[JavaClass("com.larkmoor.sdk.thinkingAnalytics.ThinkingAnalyticsSDK")]
public sealed class SimulatedThinkingAnalytics
{
    /// <summary>The service name in the analytics log.</summary>
    public const string Service = "ThinkingAnalytics";

    private readonly DeviceSimulator _device;

    internal SimulatedThinkingAnalytics(DeviceSimulator device) => _device = device;

    /// <summary>True once "initialize" was called with a key that is not empty.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The server address given at start-up.</summary>
    public string ServerUrl { get; private set; } = "";

    [JavaName("getInstance")]
    public static SimulatedThinkingAnalytics GetInstance() => DeviceSimulator.Current.ThinkingAnalytics;

    [JavaName("initialize")]
    public void Initialize(string appKey, string serverUrl)
    {
        // The key is a secret of the operator: it is checked, never kept or written.
        Initialized = !string.IsNullOrEmpty(appKey);
        ServerUrl = serverUrl;
        _device.Record(Service, "initialize", value: serverUrl);
        if (!Initialized) EngineLog.Warning("DeviceSdk: the analytics service was started without a key");
    }

    [JavaName("identify")]
    public void Identify(string distinctId) => _device.Record(Service, "identify", value: distinctId);

    [JavaName("enableAutoTrack")]
    public void EnableAutoTrack() => _device.Record(Service, "enableAutoTrack");

    [JavaName("setSuperProperties")]
    public void SetSuperProperties(JavaJsonObject? properties) => _device.Record(Service, "setSuperProperties", properties: properties);

    [JavaName("timeEvent")]
    public void TimeEvent(string eventName) => _device.Record(Service, "timeEvent", eventName);

    [JavaName("track")]
    public void Track(string eventName, JavaJsonObject? properties) => _device.Record(Service, "track", eventName, properties: properties);

    [JavaName("userSet")]
    public void UserSet(JavaJsonObject? properties) => _device.Record(Service, "userSet", properties: properties);

    [JavaName("userSetOnce")]
    public void UserSetOnce(JavaJsonObject? properties) => _device.Record(Service, "userSetOnce", properties: properties);

    [JavaName("userAdd")]
    public void UserAdd(JavaJsonObject? properties) => _device.Record(Service, "userAdd", properties: properties);
}
