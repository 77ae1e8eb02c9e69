using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The simulated attribution service: records what it is sent and, once started, answers with the
/// settings' attribution data through the receiver object "AppsflyerSDK".</summary>
[JavaClass("com.larkmoor.sdk.appsflyer.AppsflyerSDK")]
public sealed class SimulatedAppsflyer
{
    /// <summary>The service name in the analytics log.</summary>
    public const string Service = "Appsflyer";

    /// <summary>The scene object that receives the service's messages.</summary>
    public const string Receiver = "AppsflyerSDK";

    private readonly DeviceSimulator _device;

    internal SimulatedAppsflyer(DeviceSimulator device) => _device = device;

    /// <summary>True once "initialize" was called with a key that is not empty.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The customer id last set.</summary>
    public string CustomerUserId { get; private set; } = "";

    [JavaName("getInstance")]
    public static SimulatedAppsflyer GetInstance() => DeviceSimulator.Current.Appsflyer;

    [JavaName("setCustomerUserId")]
    public void SetCustomerUserId(string id)
    {
        CustomerUserId = id;
        _device.Record(Service, "setCustomerUserId", value: id);
    }

    [JavaName("initialize")]
    public void Initialize(string appKey)
    {
        // The key is a secret of the operator: it is checked, never kept or written.
        Initialized = !string.IsNullOrEmpty(appKey);
        _device.Record(Service, "initialize");
        if (!Initialized)
        {
            EngineLog.Warning("DeviceSdk: the attribution service was started without a key");
            return;
        }
        var data = _device.Settings.ConversionData;
        if (!string.IsNullOrEmpty(data)) JavaRuntime.SendMessage(Receiver, "OnConversionDataSuccess", data);
    }

    [JavaName("sendEvent")]
    public void SendEvent(string eventName, JavaJsonObject? eventValues) => _device.Record(Service, "sendEvent", eventName, properties: eventValues);
}
