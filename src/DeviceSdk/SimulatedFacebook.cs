using System.Globalization;
using System.Text.Json;
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The simulated social service behind "com.larkmoor.sdk.facebook.FacebookSDK": app events are recorded;
/// a login succeeds at once and is answered through the receiver object "FacebookSDK".</summary>
[JavaClass("com.larkmoor.sdk.facebook.FacebookSDK")]
public sealed class SimulatedFacebook
{
    /// <summary>The service name in the analytics log.</summary>
    public const string Service = "Facebook";

    /// <summary>The scene object that receives the service's messages.</summary>
    public const string Receiver = "FacebookSDK";

    private readonly DeviceSimulator _device;

    internal SimulatedFacebook(DeviceSimulator device) => _device = device;

    /// <summary>True while a user is signed in.</summary>
    public bool LoggedIn { get; private set; }

    [JavaName("getInstance")]
    public static SimulatedFacebook GetInstance() => DeviceSimulator.Current.Facebook;

    [JavaName("initialize")]
    public void Initialize() => _device.Record(Service, "initialize");

    [JavaName("logAppEvent")]
    public void LogAppEvent(string eventName) => _device.Record(Service, "logAppEvent", eventName);

    [JavaName("logAppEvent")]
    public void LogAppEvent(string eventName, JavaJsonObject? parameters) => _device.Record(Service, "logAppEvent", eventName, properties: parameters);

    [JavaName("logAppEvent")]
    public void LogAppEvent(string eventName, double valueToSum, JavaJsonObject? parameters) =>
        _device.Record(Service, "logAppEvent", eventName, valueToSum.ToString(CultureInfo.InvariantCulture), parameters);

    [JavaName("login")]
    public void Login()
    {
        LoggedIn = true;
        JavaRuntime.SendMessage(Receiver, "OnComplateLogin", "facebook");
    }

    [JavaName("autoLogin")]
    public void AutoLogin() => LoggedIn = true;

    [JavaName("logout")]
    public void Logout() => LoggedIn = false;

    [JavaName("getUserID")]
    public string GetUserId() => LoggedIn ? _device.Settings.SocialUserId : "";

    [JavaName("getUserInfo")]
    public void GetUserInfo() => JavaRuntime.SendMessage(Receiver, "OnGetUserInfo", JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["Name"] = LoggedIn ? _device.Settings.SocialUserName : "",
        ["Status"] = LoggedIn ? "succ" : "fail",
    }));
}
