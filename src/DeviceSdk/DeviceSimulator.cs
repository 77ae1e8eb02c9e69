using Engine.Core;
using Engine.JavaBridge;

namespace DeviceSdk;

/// <summary>The desktop stand-in for the maker's Android SDK behind the Java bridge. <see cref="Install"/> puts its
/// Java classes on the bridge's class path; its state (the services' singletons, what they received) lives with
/// the running engine, so every engine starts from a fresh device.</summary>
public sealed class DeviceSimulator
{
    private DeviceSimulator(SimulatorSettings settings)
    {
        Settings = settings;
        Advertising = new SimulatedAdvertising(this);
        Appsflyer = new SimulatedAppsflyer(this);
        Facebook = new SimulatedFacebook(this);
        Firebase = new SimulatedFirebase(this);
        ThinkingAnalytics = new SimulatedThinkingAnalytics(this);
        GameActivity = new SimulatedGameActivity(this);
        Store = new SimulatedStore(this);
    }

    /// <summary>Makes the simulated Java classes reachable through the bridge (once per process is enough).</summary>
    public static void Install() => JavaClassPath.RegisterAssembly(typeof(DeviceSimulator).Assembly);

    /// <summary>The simulated device of the running engine, made on first use with the settings file's values.</summary>
    public static DeviceSimulator Current => GameEngine.Require().GetService(static _ => new DeviceSimulator(SimulatorSettings.Load()));

    /// <summary>How the device answers; may be changed at any time.</summary>
    public SimulatorSettings Settings { get; set; }

    /// <summary>What the analytics services received.</summary>
    public AnalyticsLog Analytics { get; } = new();

    /// <summary>The adverts asked for, oldest first.</summary>
    public List<AdvertRecord> Adverts { get; } = new();

    /// <summary>The advert service ("com.larkmoor.sdk.ads.common.AdvertisingProxy").</summary>
    public SimulatedAdvertising Advertising { get; }

    /// <summary>The attribution service ("com.larkmoor.sdk.appsflyer.AppsflyerSDK").</summary>
    public SimulatedAppsflyer Appsflyer { get; }

    /// <summary>The social service ("com.larkmoor.sdk.facebook.FacebookSDK").</summary>
    public SimulatedFacebook Facebook { get; }

    /// <summary>The analytics service ("com.larkmoor.sdk.firebase.FirebaseSDK").</summary>
    public SimulatedFirebase Firebase { get; }

    /// <summary>The analytics service ("com.larkmoor.sdk.thinkingAnalytics.ThinkingAnalyticsSDK").</summary>
    public SimulatedThinkingAnalytics ThinkingAnalytics { get; }

    /// <summary>The game's activity ("com.larkmoor.sdk.framework.GameActivity").</summary>
    public SimulatedGameActivity GameActivity { get; }

    /// <summary>The store ("com.larkmoor.sdk.store.StoreProxy").</summary>
    public SimulatedStore Store { get; }

    /// <summary>Raises the error of a method the settings name as failing.</summary>
    internal void Check(string service, string method)
    {
        if (Settings.FailingMethods.Contains(method))
            throw new InvalidOperationException($"simulated failure of {service}.{method}");
    }

    internal void Record(string service, string method, string? name = null, string? value = null, JavaJsonObject? properties = null)
    {
        Check(service, method);
        Analytics.Add(new AnalyticsRecord(service, method, name, value, properties?.ToString(),
            GameEngine.Current?.Clock.UtcNow ?? DateTime.UtcNow));
    }
}
