using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Facebook;

/// <summary>The social bridge: app events, login and the user's details; answers arrive on the persistent scene
/// object "FacebookSDK". The login and user-info callbacks hold one request each and are emptied when answered.</summary>
[JavaReceiver(ReceiverName)]
public class FacebookSDK : Behaviour
{
    /// <summary>The receiver object's name.</summary>
    public const string ReceiverName = "FacebookSDK";

    public static Action<FBUserInfo>? OnComplateUserInfoDelegate;
    public static Action<string>? OnComplateLoginDelegate;
    private static readonly JavaClass FacebookAndroid = new("com.larkmoor.sdk.facebook.FacebookSDK");
    private static FacebookSDK? _receiver;

    /// <summary>Creates the receiver object, then starts the service.</summary>
    public static void Initialize()
    {
        _receiver = SdkReceiver.Create(_receiver, ReceiverName);
        CallAndroidFunc("initialize");
    }

    public static void LogAppEvent(string eventName) => CallAndroidFunc("logAppEvent", eventName);

    public static void LogAppEvent(string eventName, IDictionary<string, object>? parameters) =>
        CallAndroidFunc("logAppEvent", eventName, LMUtils.ConvertDictionaryToJsonObject(parameters));

    public static void LogAppEvent(string eventName, double valueToSum, IDictionary<string, object>? parameters) =>
        CallAndroidFunc("logAppEvent", eventName, valueToSum, LMUtils.ConvertDictionaryToJsonObject(parameters));

    /// <summary>Signs in; <paramref name="callback"/> gets the login channel.</summary>
    public static void Login(Action<string> callback)
    {
        OnComplateLoginDelegate = callback;
        CallAndroidFunc("login");
    }

    /// <summary>Asks for the signed-in user's details; <paramref name="callback"/> gets them.</summary>
    public static void getUserInfo(Action<FBUserInfo> callback)
    {
        OnComplateUserInfoDelegate = callback;
        CallAndroidFunc("getUserInfo");
    }

    public static string GetUserID() => SdkJava.Call<string>(FacebookAndroid, "getUserID");

    public static void AutoLogin() => CallAndroidFunc("autoLogin");

    public static void Logout() => CallAndroidFunc("logout");

    [JavaMessageHandler]

    public void OnComplateLogin(string channel)
    {
        var callback = OnComplateLoginDelegate;
        OnComplateLoginDelegate = null;
        callback?.Invoke(channel);
    }

    /// <summary>The user-info answer; a message that is not JSON raises and leaves the callback in place.</summary>
    [JavaMessageHandler]
    public void OnGetUserInfo(string msg)
    {
        var info = JsonMapper.ToObject<FBUserInfo?>(msg) ?? new FBUserInfo();
        var callback = OnComplateUserInfoDelegate;
        OnComplateUserInfoDelegate = null;
        callback?.Invoke(info);
    }

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(FacebookAndroid, method, args);

    internal static void ResetState()
    {
        OnComplateUserInfoDelegate = null;
        OnComplateLoginDelegate = null;
        _receiver = null;
    }
}
