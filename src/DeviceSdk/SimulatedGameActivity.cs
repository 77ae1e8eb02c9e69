using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The game's simulated activity ("com.larkmoor.sdk.framework.GameActivity"), reached through its static
/// field "instance": reports the device's country code.</summary>
[JavaClass("com.larkmoor.sdk.framework.GameActivity")]
public sealed class SimulatedGameActivity
{
    private readonly DeviceSimulator _device;

    internal SimulatedGameActivity(DeviceSimulator device) => _device = device;

    /// <summary>The running activity.</summary>
    [JavaName("instance")]
    public static SimulatedGameActivity Instance => DeviceSimulator.Current.GameActivity;

    [JavaName("getCountryZipCode")]
    public string GetCountryZipCode() => _device.Settings.CountryCode;
}
