/*
 * Passes each recorded call to DeviceSimulator.Record, which throws if the settings list the
 * method as failing and otherwise adds an entry to the shared analytics log under Service. It
 * keeps no state beyond the device reference and sends no message back.
 */
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The simulated analytics service behind "com.larkmoor.sdk.firebase.FirebaseSDK": records what it is sent.</summary>
[JavaClass("com.larkmoor.sdk.firebase.FirebaseSDK")]
public sealed class SimulatedFirebase
{
    /// <summary>The service name in the analytics log.</summary>
    public const string Service = "Firebase";

    private readonly DeviceSimulator _device;

    internal SimulatedFirebase(DeviceSimulator device) => _device = device;

    [JavaName("getInstance")]
    public static SimulatedFirebase GetInstance() => DeviceSimulator.Current.Firebase;

    [JavaName("initialize")]
    public void Initialize() => _device.Record(Service, "initialize");

    /// <summary>
    /// A null property is still recorded; the log line just has no "value" field.
    /// </summary>
    [JavaName("setUserProperty")]
    public void SetUserProperty(string name, string? property) => _device.Record(Service, "setUserProperty", name, property);

    [JavaName("logEvent")]
    public void LogEvent(string eventName, JavaJsonObject? eventValues) => _device.Record(Service, "logEvent", eventName, properties: eventValues);
}
