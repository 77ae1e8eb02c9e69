/*
 * Tests the country lookup end to end against a local HTTP server, with the platform's country
 * code replaced by a fixed "DE". A lookup starts with StartQuery, runs on the engine's frames and
 * leaves its result in Preferences, where the next start finds it. The outcomes covered are a good
 * answer, no usable answer, a missing access key, text that is not JSON and a failed status.
 */
using Engine.Storage;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Boot.Update;
using Host.Tests.Support;

namespace Host.Tests.Boot.Groups;

public sealed class IP2CountryUtilsTests : IDisposable
{
    private const string Key = "AbCdEf123456789";
    private readonly TestEngine _engine = new();
    private readonly LogCapture _log = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// Taken by the field initializer, which runs before the constructor body replaces the static
    /// delegate, so Dispose can put the earlier one back.
    /// </summary>
    private readonly Func<string> _sdk = IP2CountryUtils.GetSdkCountryCode;

    public IP2CountryUtilsTests()
    {
        // Opened before UserGroup.Initialize, which keeps its labels in Preferences.
        Preferences.Open(Path.Combine(_engine.DataFolder, Preferences.FileName));
        Logger.EnableLog = true;
        _server = new LoopbackServer(_engine.DataFolder);
        HostSettings.Current = new HostSettings { CountryLookupUrl = _server.BaseUrl + "/json/", CountryLookupKey = Key, CountryLookupTimeOut = 5 };
        IP2CountryUtils.GetSdkCountryCode = static () => "DE";
        UserGroup.Initialize();
    }

    public void Dispose()
    {
        // The delegate and the settings are static and outlive this object, so they are reset for
        // the tests that follow.
        IP2CountryUtils.GetSdkCountryCode = _sdk;
        HostSettings.Reset();
        _server.Dispose();
        _log.Dispose();
        Preferences.Close();
        _engine.Dispose();
    }

    /// <summary>
    /// Starts a lookup and runs frames until it is over. Pending is read once after the start, so
    /// the wait follows this lookup's own task.
    /// </summary>
    private void Query()
    {
        IP2CountryUtils.Instance.StartQuery();
        var pending = IP2CountryUtils.Instance.Pending;
        Assert.True(_engine.RunUntil(() => pending.IsCompleted), "the lookup did not finish");
    }

    [Fact]
    public void ASuccessfulAnswer_IsStoredAsJsonText_AndTheNextStartMakesNoLookup()
    {
        _server.Answer("/json/", """{ "status": "success", "country": "United States", "countryCode": "US" }""");
        Query();
        // The quotes belong to the stored value: the answer's fields are kept as JSON text,
        // whereas the platform's code is stored bare as DE.
        Assert.Equal("\"US\"", Preferences.GetString(IP2CountryUtils.COUNTRY_ID_KEY));
        Assert.Equal("\"United States\"", Preferences.GetString(IP2CountryUtils.COUNTRY_KEY));
        Assert.True(_log.Has("country_id:\"US\", country:\"United States\""));
        Assert.Equal(new[] { "/json/?key=" + Key }, _server.Requests);
        // The label made at start-up keeps its first value.
        Assert.Equal("CN", UserGroup.Instance.GetLabel("Country"));

        Query();
        // Still one request, because the country id stored by the first lookup makes a second one
        // needless.
        Assert.Single(_server.Requests);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0")]
    public void NoAnswer_TakesThePlatformsCode_AndNeverLogsTheAddress(string? answer)
    {
        if (answer is not null) _server.Answer("/json/", answer);
        Query();
        Assert.Equal("DE", Preferences.GetString(IP2CountryUtils.COUNTRY_ID_KEY));
        Assert.Equal("", Preferences.GetString(IP2CountryUtils.COUNTRY_KEY));
        Assert.True(_log.Has("IP2CountryUtils.StartQuery() => 查询失败,走自定义接口"));
        Assert.DoesNotContain(_log.Texts, t => t.Contains(Key) || t.Contains(_server.BaseUrl));
    }

    [Fact]
    public void WithoutAnAccessKey_TheLookupIsSkipped()
    {
        // These settings replace those of the constructor and leave out the key, so even a
        // reachable server gets no request.
        HostSettings.Current = new HostSettings { CountryLookupUrl = _server.BaseUrl + "/json/" };
        Query();
        Assert.Empty(_server.Requests);
        Assert.Equal("DE", Preferences.GetString(IP2CountryUtils.COUNTRY_ID_KEY));
        Assert.True(_log.Has("no geolocation access key is configured"));
    }

    [Fact]
    public void AnAnswerThatIsNotJson_StoresNothing_SoTheNextStartLooksUpAgain()
    {
        _server.Answer("/json/", "<html>captive portal</html>");
        Query();
        // Unlike the case without an answer, the platform's code is not stored here. A stored id
        // would stop the next lookup, so its absence is what leads to the second request.
        Assert.False(Preferences.HasKey(IP2CountryUtils.COUNTRY_ID_KEY));
        Assert.True(_log.Has("the geolocation answer is not JSON"));
        Query();
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void AFailedStatus_StoresTheValuesLoadedAtTheStart()
    {
        Preferences.SetString(IP2CountryUtils.COUNTRY_KEY, "Somewhere");
        _server.Answer("/json/", """{ "status": "fail", "message": "quota" }""");
        Query();
        Assert.Equal("Somewhere", Preferences.GetString(IP2CountryUtils.COUNTRY_KEY));
        // No id was stored before the lookup, so the one written back is empty, while the name set
        // above survives.
        Assert.Equal("", Preferences.GetString(IP2CountryUtils.COUNTRY_ID_KEY));
    }
}
