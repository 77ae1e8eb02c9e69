using System.Text.Json;

namespace GameInit.Framework;

/// <summary>Operator settings of the host read from the built-in resource "HostSettings" beside the executable:
/// the hot update's public key and time-outs, and the country lookup's address, key and time-out.
/// A missing or unreadable file gives the defaults below (no key, so no hot update and no lookup).</summary>
public sealed class HostSettings
{
    /// <summary>The built-in resource that holds the settings.</summary>
    public const string ResourceName = "HostSettings";

    /// <summary>Public key that signs the update index files: the base64 SubjectPublicKeyInfo of an ECDSA P-256
    /// key. Empty: the hot update is refused.</summary>
    public string UpdatePublicKey { get; init; } = "";

    /// <summary>Seconds a request for an index file or the user-group table may take.</summary>
    public int IndexTimeOut { get; init; } = 5;

    /// <summary>Seconds the first attempt of a bundle may take.</summary>
    public int BundleTimeOut { get; init; } = 120;

    /// <summary>Seconds each further attempt of a bundle gets on top of the previous one.</summary>
    public int BundleTimeOutStep { get; init; } = 60;

    /// <summary>Seconds any request of the hot update may go without receiving a byte, beside its whole time-out.</summary>
    public int IdleTimeOut { get; init; } = 10;

    /// <summary>The geolocation service's JSON endpoint (its path ends in "/json/").</summary>
    public string CountryLookupUrl { get; init; } = "https://geo.stormvale.example/json/";

    /// <summary>The geolocation service's access key. Empty: the lookup is skipped.</summary>
    public string CountryLookupKey { get; init; } = "";

    /// <summary>Seconds the geolocation request may take.</summary>
    public int CountryLookupTimeOut { get; init; } = 5000;

    private static HostSettings? _current;

    /// <summary>The settings in force: read from the built-in resource on first use, or set by tests.</summary>
    public static HostSettings Current
    {
        get => _current ??= Load();
        internal set => _current = value;
    }

    /// <summary>Forgets the settings, so the next use reads the resource again.</summary>
    internal static void Reset() => _current = null;

    private static HostSettings Load()
    {
        var text = BuiltInResources.LoadText(ResourceName);
        if (text is null)
        {
            Logger.LogError("HostSettings => no built-in resource " + ResourceName + "; the hot update and the country lookup are off");
            return new HostSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<HostSettings>(text, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip })
                   ?? new HostSettings();
        }
        catch (JsonException e)
        {
            Logger.LogError("HostSettings => the built-in resource " + ResourceName + " is not valid (" + e.Message + "); the hot update and the country lookup are off");
            return new HostSettings();
        }
    }
}
