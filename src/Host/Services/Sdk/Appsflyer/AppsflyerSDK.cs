using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Appsflyer;

/// <summary>The attribution bridge: starts the service, sends events, and receives the attribution answers on the
/// persistent scene object "AppsflyerSDK".</summary>
[JavaReceiver(ReceiverName)]
public class AppsflyerSDK : Behaviour
{
    /// <summary>The receiver object's name.</summary>
    public const string ReceiverName = "AppsflyerSDK";

    private static AppsflyerConvertionDelegate? _convertionDelegate;
    private static readonly JavaClass AppsflyerAndroid = new("com.larkmoor.sdk.appsflyer.AppsflyerSDK");
    private static AppsflyerSDK? _receiver;

    /// <summary>Keeps the answer callbacks, creates the receiver object, sets the device's id as the customer id and
    /// starts the service with the key of "AppsflyerSetting".</summary>
    public static void Initialize(AppsflyerConvertionDelegate convertionDelegate)
    {
        _convertionDelegate = convertionDelegate;
        _receiver = SdkReceiver.Create(_receiver, ReceiverName);
        SetCustomerUserId(DeviceIdentity.UniqueIdentifier);
        CallAndroidFunc("initialize", AppsflyerSetting.Require().AppKey);
    }

    public static void SetCustomerUserId(string id) => CallAndroidFunc("setCustomerUserId", id);

    /// <summary>Sends an event with its values as a JSON object.</summary>
    public static void SendEvent(string eventName, IDictionary<string, object>? eventValues) =>
        CallAndroidFunc("sendEvent", eventName, LMUtils.ConvertDictionaryToJsonObject(eventValues));

    [JavaMessageHandler]

    public void OnConversionDataSuccess(string conversionData) => _convertionDelegate?.OnConversionDataSuccess?.Invoke(conversionData);

    [JavaMessageHandler]

    public void OnConversionDataFail(string error) => _convertionDelegate?.OnConversionDataFail?.Invoke(error);

    [JavaMessageHandler]

    public void OnAppOpenAttribution(string attributionData) => _convertionDelegate?.OnAppOpenAttribution?.Invoke(attributionData);

    [JavaMessageHandler]

    public void OnAppOpenAttributionFailure(string error) => _convertionDelegate?.OnAppOpenAttributionFailure?.Invoke(error);

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(AppsflyerAndroid, method, args);

    internal static void ResetState()
    {
        _convertionDelegate = null;
        _receiver = null;
    }
}
