/*
 * Checks the same opening and conversion reports at the device end, in the records that
 * DeviceSimulator's analytics log keeps for each service. LocalResLoader sends the properties, and
 * the tests read back the latest ThinkingAnalytics user set as well as the Firebase and Appsflyer
 * records. DataBed holds the clock and the stored data, so a restart shows which values persist.
 */
using System.Text.Json;
using DeviceSdk;
using Engine.Core;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Game;

public sealed class OpeningCountTests : IDisposable
{
    private readonly DataBed _bed = new(new DateTime(2026, 1, 10, 22, 30, 0, DateTimeKind.Utc));

    /// <summary>
    /// The field initializer runs before this body, so the bed already exists when the simulator is
    /// installed.
    /// </summary>
    public OpeningCountTests() => DeviceSimulator.Install();

    public void Dispose() => _bed.Dispose();

    private static AnalyticsLog Analytics => DeviceSimulator.Current.Analytics;

    /// <summary>The properties of the last ThinkingAnalytics user property set, in order.</summary>
    private static List<(string Key, string Value)> LastUserSet()
    {
        // Last throws when no user set was recorded, so a report that was not sent fails the test
        // here.
        var record = Analytics.Of("ThinkingAnalytics").Last(r => r.Method == "userSet");
        using var json = JsonDocument.Parse(record.Properties!);
        // ToList must read everything before the JSON document is disposed on return; a deferred
        // query would fail later. Numbers become text, so a count of 1 is compared as "1".
        return json.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToList();
    }

    [Fact]
    public void TheFirstOpeningAlsoSendsLoginTimeAndVersion_OnceTheClearedFlagIsStoredOnlyTheCounters()
    {
        Application.Version = "1.2.3";
        LocalResLoader.CountOpening();
        Assert.Equal(
            [("LoginTime", "2026-01-10 22:30:00"), ("GameVersion", "1.2.3"), ("MaxLevel", "1"), ("OpenNum", "1"), ("PlayDays", "1")],
            LastUserSet());
        // The five properties travel in a single ThinkingAnalytics record but as five Firebase
        // records, and Appsflyer receives none.
        Assert.Single(Analytics.Of("ThinkingAnalytics"), r => r.Method == "userSet");
        Assert.Equal(5, Analytics.Of("Firebase").Count);
        Assert.Empty(Analytics.Of("Appsflyer"));
        Assert.False(LocalDataManager.UserData.isFirstOpen);

        // The cleared first-open flag reaches the store only through this save, which is why the
        // next opening sends just the counters.
        LocalDataManager.UserData.Save();
        _bed.Restart();
        LocalResLoader.CountOpening();
        Assert.Equal([("MaxLevel", "1"), ("OpenNum", "2"), ("PlayDays", "1")], LastUserSet());
    }

    [Fact]
    public void AClearedFlagThatWasNeverStoredSendsLoginTimeAgainAtTheNextStart()
    {
        LocalResLoader.CountOpening();
        _bed.Restart();
        LocalResLoader.CountOpening();
        // The restart reloads the flag as still set, so the login time leads the properties again.
        Assert.Equal("LoginTime", LastUserSet()[0].Key);
    }

    /// <summary>
    /// From 10 January, one day later is day 11 of the year and adds a play day; 365 days later is
    /// day 10 again and adds none, though the opening is counted.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]        // twice on the same UTC day
    [InlineData(1, 2, 2)]        // the next day
    [InlineData(365, 2, 1)]      // a year later, the same day of the year: the year is not compared
    public void PlayDaysCountsUtcDaysOfTheYear(int daysLater, int opens, int playDays)
    {
        LocalResLoader.CountOpening();
        _bed.Jump(TimeSpan.FromDays(daysLater));
        LocalResLoader.CountOpening();
        Assert.Equal((opens, playDays), (TrackModel.Instance.OpenAppCount, TrackModel.Instance.PlayDays));
    }

    [Theory]
    [InlineData("{\"media_source\":\"ads_net\",\"campaign\":\"x\"}", "ads_net")]
    [InlineData("{\"campaign\":\"x\"}", "Organic")]
    public void ConversionDataSetsTheSource(string data, string source)
    {
        LocalResLoader.OnConversionDataSuccess(data);
        Assert.Equal([("Source", source)], LastUserSet());
        // Single also proves that Firebase got exactly one record for the one property.
        Assert.Equal(source, Analytics.Of("Firebase").Single().Value);
    }

    [Fact]
    public void ConversionDataWithANonTextSourceSendsTheSourceWithoutValue()
    {
        // The number 7 is not text, yet the report still goes out as one user set instead of being
        // dropped.
        LocalResLoader.OnConversionDataSuccess("{\"media_source\":7}");
        Assert.Single(Analytics.Of("ThinkingAnalytics"), r => r.Method == "userSet");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("not json", true)]
    [InlineData("[1]", true)]
    public void ConversionDataThatIsMissingOrBrokenSendsNothing(string? data, bool logged)
    {
        using var log = new LogCapture();
        LocalResLoader.OnConversionDataSuccess(data);
        // The whole log is empty, so no service received anything. Null input is ignored quietly,
        // while unreadable JSON and an array in place of an object each leave an error.
        Assert.Empty(Analytics.Records);
        Assert.Equal(logged, log.Messages.Any(m => m.Kind == LogKind.Error));
    }
}
