using Engine.JavaBridge;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Firebase;

/// <summary>The bridge to the Firebase analytics service: events as JSON objects, user properties one by one as texts.</summary>
public static class FirebaseSDK
{
    private static readonly JavaClass FirebaseAndroid = new("com.larkmoor.sdk.firebase.FirebaseSDK");

    public static void Initialize() => CallAndroidFunc("initialize");

    public static void SetUserProperty(string name, string property) => CallAndroidFunc("setUserProperty", name, property);

    public static void LogEvent(string eventName, IDictionary<string, object>? eventValues) =>
        CallAndroidFunc("logEvent", eventName, LMUtils.ConvertDictionaryToJsonObject(eventValues));

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(FirebaseAndroid, method, args);
}
