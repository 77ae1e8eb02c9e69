using DeviceSdk;
using Engine.Tests;
using Host.Tests.Support;
using Larkmoor.SDK.Ads.Common;
using Larkmoor.SDK.Appsflyer;
using Larkmoor.SDK.Common;
using Larkmoor.SDK.Facebook;

namespace Host.Tests.Services;

/// <summary>A headless engine with a fresh simulated device and bridges without callbacks left from other tests.</summary>
public sealed class SdkBed : IDisposable
{
    public SdkBed()
    {
        AdvertisingProxy.ResetState();
        AppsflyerSDK.ResetState();
        FacebookSDK.ResetState();
        LMUtils.ResetState();
        DeviceSimulator.Install();
    }

    public TestEngine Engine { get; } = new();

    public LogCapture Log { get; } = new();

    public DeviceSimulator Device => DeviceSimulator.Current;

    /// <summary>The records of the simulated analytics services as "Service.method name".</summary>
    public IEnumerable<string> Calls => Device.Analytics.Records.Select(r => r.Service + "." + r.Method + (r.Name is null ? "" : " " + r.Name));

    public void Frames(int n = 1) => Engine.Frames(n);

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
    }
}
