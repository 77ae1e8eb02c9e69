using System.Text.Json;
using Engine.Net;
using Engine.Storage;

namespace GameInit.Framework;

/// <summary>Looks up the player's country once through a geolocation web service and stores the answer; without
/// an answer (or without an access key) it takes the country code the platform reports.</summary>
public class IP2CountryUtils : Singleton<IP2CountryUtils>
{
    /// <summary>Preference key of the country name.</summary>
    public const string COUNTRY_KEY = "CountryKey";

    /// <summary>Preference key of the country code.</summary>
    public const string COUNTRY_ID_KEY = "CountryIdKey";

    private string _country = "";
    private string _countryId = "";

    /// <summary>Where the platform's own country code comes from: the device, through the SDK bridge.</summary>
    public static Func<string> GetSdkCountryCode { get; set; } = static () => Larkmoor.SDK.Common.LMUtils.GetCountryCode();

    /// <summary>The address of the geolocation query, with the access key of the settings.</summary>
    public string IP2CountryUrl
    {
        get
        {
            var settings = HostSettings.Current;
            var url = settings.CountryLookupUrl;
            return url + (url.Contains('?') ? "&" : "?") + "key=" + Uri.EscapeDataString(settings.CountryLookupKey);
        }
    }

    /// <summary>The country name as last loaded or found.</summary>
    public string Country => _country;

    /// <summary>The country code as last loaded or found.</summary>
    public string CountryId => _countryId;

    /// <summary>Loads the stored country; when it holds no valid code, starts the lookup (nothing waits for it).</summary>
    public void StartQuery()
    {
        _country = Preferences.GetString(COUNTRY_KEY);
        _countryId = Preferences.GetString(COUNTRY_ID_KEY);
        if (_countryId.IsValid()) return;
        Pending = SendQueryCountry();
    }

    /// <summary>The lookup started by the last <see cref="StartQuery"/> (for tests).</summary>
    internal Task Pending { get; private set; } = Task.CompletedTask;

    private async Task SendQueryCountry()
    {
        string? text = null;
        if (string.IsNullOrEmpty(HostSettings.Current.CountryLookupKey))
            Logger.Log("IP2CountryUtils.StartQuery() => no geolocation access key is configured; the lookup is skipped");
        else
            text = await Get(IP2CountryUrl);

        if (text.IsValid())
        {
            try
            {
                using var answer = JsonDocument.Parse(text!);
                var root = answer.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("status", out var status)
                    && status.GetRawText() == "\"success\"")
                {
                    _countryId = root.TryGetProperty("countryCode", out var code) ? code.GetRawText() : "";
                    _country = root.TryGetProperty("country", out var name) ? name.GetRawText() : "";
                    Logger.LogMagenta("country_id:" + _countryId + ", country:" + _country);
                }
            }
            catch (JsonException e)
            {
                // Nothing is stored, so the next start-up looks up again.
                Logger.LogError("IP2CountryUtils.SendQueryCountry() => the geolocation answer is not JSON: " + e.Message);
                return;
            }
        }
        else
        {
            _countryId = GetSdkCountryCode() ?? "";
            _country = "";
            Logger.LogMagenta("IP2CountryUtils.StartQuery() => 查询失败,走自定义接口");
        }
        Preferences.SetString(COUNTRY_KEY, _country);
        Preferences.SetString(COUNTRY_ID_KEY, _countryId);
        Preferences.Save();
        UserGroup.Instance.AddOnceLabel("Country", _countryId, true);
    }

    private static async Task<string?> Get(string url)
    {
        var request = WebRequest.Get(url);
        try
        {
            request.Timeout = HostSettings.Current.CountryLookupTimeOut;
            await request.SendAsync();
            if (request.Error is null && request.StatusCode is >= 200 and < 300)
                return System.Text.Encoding.UTF8.GetString(request.Bytes);
            // The address carries the access key: it never goes to the log.
            Logger.LogError("HttpManager.Get() => Get请求失败,error:" + Redact(request.Error ?? "HTTP status " + request.StatusCode, url));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Logger.LogError("HttpManager.Get() => Get请求出错,Error:" + Redact(e.Message, url));
            return null;
        }
        finally
        {
            request.Dispose();
        }
    }

    private static string Redact(string message, string url)
    {
        var key = HostSettings.Current.CountryLookupKey;
        message = message.Replace(url, "<geolocation address>", StringComparison.Ordinal);
        return key.Length == 0 ? message : message.Replace(key, "<key>", StringComparison.Ordinal);
    }
}
