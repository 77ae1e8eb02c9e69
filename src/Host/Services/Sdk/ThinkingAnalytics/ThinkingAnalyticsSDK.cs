using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.ThinkingAnalytics;

/// <summary>The bridge to the ThinkingAnalytics service: events, duration timers and user properties as JSON objects.</summary>
public class ThinkingAnalyticsSDK
{
    private static readonly JavaClass ThinkingAnalyticsAndroid = new("com.larkmoor.sdk.thinkingAnalytics.ThinkingAnalyticsSDK");

    /// <summary>Starts the service with the key and server of "ThinkingAnalyticsSetting", identifies the device and
    /// switches on the automatic events.</summary>
    public static void Initialize()
    {
        var setting = ThinkingAnalyticsSetting.Require();
        CallAndroidFunc("initialize", setting.AppKey, setting.ServerUrl);
        Identify(DeviceIdentity.UniqueIdentifier);
        EnableAutoTrack();
    }

    public static void Identify(string distinctID) => CallAndroidFunc("identify", distinctID);

    public static void EnableAutoTrack() => CallAndroidFunc("enableAutoTrack");

    public static void SetSuperProperties(IDictionary<string, object>? properties) =>
        CallAndroidFunc("setSuperProperties", LMUtils.ConvertDictionaryToJsonObject(properties));

    /// <summary>Starts the duration timer of an event: the next event of that name carries the time since.</summary>
    public static void TimeEvent(string eventName) => CallAndroidFunc("timeEvent", eventName);

    public static void Track(string eventName) => CallAndroidFunc("track", eventName, null);

    public static void Track(string eventName, IDictionary<string, object>? properties) =>
        CallAndroidFunc("track", eventName, LMUtils.ConvertDictionaryToJsonObject(properties));

    public static void UserSet(IDictionary<string, object>? properties) =>
        CallAndroidFunc("userSet", LMUtils.ConvertDictionaryToJsonObject(properties));

    public static void UserSetOnce(IDictionary<string, object>? properties) =>
        CallAndroidFunc("userSetOnce", LMUtils.ConvertDictionaryToJsonObject(properties));

    public static void UserAdd(IDictionary<string, object>? properties) =>
        CallAndroidFunc("userAdd", LMUtils.ConvertDictionaryToJsonObject(properties));

    /// <summary>Adds <paramref name="value"/> to one numeric user property.</summary>
    public static void UserAdd(string property, object value) => UserAdd(new Dictionary<string, object> { [property] = value });

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(ThinkingAnalyticsAndroid, method, args);
}
