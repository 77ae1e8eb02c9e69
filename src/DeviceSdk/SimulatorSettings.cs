using System.Text.Json;
using Engine.Core;

namespace DeviceSdk;

/// <summary>How the simulated device answers: advert readiness and close statuses, the attribution data, the
/// country code, the signed-in social user. Read from "BuiltIn/DeviceSdkSettings.json" beside the executable when
/// that file is there; tests set the values directly.</summary>
public sealed class SimulatorSettings
{
    /// <summary>The settings file beside the executable.</summary>
    public const string FileName = "DeviceSdkSettings.json";

    /// <summary>Whether a rewarded advert is loaded once the advert service has started.</summary>
    public bool RewardedReady { get; set; } = true;

    /// <summary>Whether an interstitial is loaded once the advert service has started.</summary>
    public bool InterstitialReady { get; set; } = true;

    /// <summary>The close status of a rewarded advert that was shown ("succ": watched to its reward).</summary>
    public string RewardedCloseStatus { get; set; } = "succ";

    /// <summary>The close status of an interstitial that was shown.</summary>
    public string InterstitialCloseStatus { get; set; } = "succ";

    /// <summary>The close status sent when an advert is asked for while none is loaded.</summary>
    public string NotReadyCloseStatus { get; set; } = "fail";

    /// <summary>Seconds of real time a shown advert stays on screen as a panel (it is answered at once); 0: no panel.</summary>
    public double OverlaySeconds { get; set; } = 2.0;

    /// <summary>The attribution data sent once the attribution service has started (JSON text), or empty for none.</summary>
    public string ConversionData { get; set; } = "{\"af_status\":\"Organic\"}";

    /// <summary>The country code the device reports.</summary>
    public string CountryCode { get; set; } = "";

    /// <summary>The social user's id and name after a login.</summary>
    public string SocialUserId { get; set; } = "desktop-player";

    /// <inheritdoc cref="SocialUserId"/>
    public string SocialUserName { get; set; } = "Desktop Player";

    /// <summary>Whether a purchase puts up the payment sheet when there is a window (the player answers it).</summary>
    public bool PaymentSheet { get; set; } = true;

    /// <summary>How a purchase is answered without a sheet: "confirm", "cancel" or "fail".</summary>
    public string PaymentAnswer { get; set; } = "confirm";

    /// <summary>Whether the store delivers every paid purchase twice (as real stores sometimes do).</summary>
    public bool DuplicateDelivery { get; set; }

    /// <summary>Java methods of the simulated services that answer with an error ("showRewardAds", "track", ...), as a
    /// device whose SDK is broken would; empty by default.</summary>
    public List<string> FailingMethods { get; set; } = new();

    /// <summary>Reads the settings file beside the executable; without one (or with a broken one) the defaults apply.</summary>
    public static SimulatorSettings Load() => Load(Path.Combine(AppContext.BaseDirectory, "BuiltIn", FileName));

    /// <summary>Reads a settings file; without one (or with a broken one) the defaults apply.</summary>
    public static SimulatorSettings Load(string path)
    {
        if (!File.Exists(path)) return new SimulatorSettings();
        try
        {
            return JsonSerializer.Deserialize<SimulatorSettings>(File.ReadAllText(path),
                       new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip }) ?? new SimulatorSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"DeviceSdk: the settings file {path} cannot be read ({e.Message}); the defaults apply");
            return new SimulatorSettings();
        }
    }
}
