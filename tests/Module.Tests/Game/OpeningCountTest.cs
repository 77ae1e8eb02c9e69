/*
 * Checks what LocalResLoader reports when the game opens and when conversion data arrives, by
 * reading the latest event held in TrackEvent.I. CountOpening raises the stored counters and adds
 * the login time and version while the first-open flag is set. OnConversionDataSuccess turns a
 * JSON text into a Source property. DataBed fixes the clock and plays the part of an app restart.
 */
using Engine.Core;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Game;

public sealed class OpeningCountTest : IDisposable
{
    private static readonly TrackPlatform[] AllThree = [TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase];
    private readonly DataBed _bed = new(new DateTime(2026, 1, 10, 22, 30, 0, DateTimeKind.Utc));

    public void Dispose() => _bed.Dispose();

    private static string[] Keys => TrackEvent.I.Properties.Select(p => p.Key).ToArray();

    /// <summary>
    /// Single throws when the key is missing or occurs twice, so a lookup also proves that the
    /// property was sent once.
    /// </summary>
    private static object? Value(string key) => TrackEvent.I.Properties.Single(p => p.Key == key).Value;

    [Fact]
    public void TheFirstOpeningAlsoSendsLoginTimeAndVersion_OnceTheClearedFlagIsStoredOnlyTheCounters()
    {
        Application.Version = "1.2.3";
        LocalResLoader.CountOpening();
        Assert.Equal(["LoginTime", "GameVersion", "MaxLevel", "OpenNum", "PlayDays"], Keys);
        Assert.Equal("2026-01-10 22:30:00", Value("LoginTime"));
        Assert.Equal("1.2.3", Value("GameVersion"));
        Assert.Equal((1, 1, 1), ((int)Value("MaxLevel")!, (int)Value("OpenNum")!, (int)Value("PlayDays")!));
        Assert.Equal(string.Empty, TrackEvent.I.Name);
        Assert.Equal(AllThree, TrackEvent.I.LastPlatforms);
        Assert.False(LocalDataManager.UserData.isFirstOpen);

        // CountOpening clears the flag in memory only. Without this save the restart would read it
        // as set and the login time would be sent again.
        LocalDataManager.UserData.Save();
        _bed.Restart();
        LocalResLoader.CountOpening();
        Assert.Equal(["MaxLevel", "OpenNum", "PlayDays"], Keys);
        // The opening count is stored without an explicit save and reaches 2, while the day count
        // stays 1 because the clock has not moved.
        Assert.Equal((2, 1), ((int)Value("OpenNum")!, (int)Value("PlayDays")!));
    }

    [Fact]
    public void AClearedFlagThatWasNeverStoredSendsLoginTimeAgainAtTheNextStart()
    {
        LocalResLoader.CountOpening();
        _bed.Restart();
        LocalResLoader.CountOpening();
        Assert.Contains("LoginTime", Keys);
    }

    /// <summary>
    /// The start is 10 January 2026. One day later is day 11 of the year and counts as new; 365
    /// days later is 10 January 2027, day 10 again, and does not.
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

    /// <summary>
    /// A missing media_source falls back to Organic, while one that is not text still sends Source,
    /// with a null value.
    /// </summary>
    [Theory]
    [InlineData("{\"media_source\":\"ads_net\",\"campaign\":\"x\"}", "ads_net")]
    [InlineData("{\"campaign\":\"x\"}", "Organic")]
    [InlineData("{\"media_source\":7}", null)]
    public void ConversionDataSetsTheSource(string data, string? source)
    {
        // The marker gives the last event a known name, so the empty name below shows that a new
        // event replaced it.
        TrackEvent.I.Track("marker");
        LocalResLoader.OnConversionDataSuccess(data);
        Assert.Equal(string.Empty, TrackEvent.I.Name);
        Assert.Equal(["Source"], Keys);
        Assert.Equal(source, Value("Source"));
        Assert.Equal(AllThree, TrackEvent.I.LastPlatforms);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("not json", true)]
    [InlineData("[1]", true)]
    public void ConversionDataThatIsMissingOrBrokenSendsNothing(string? data, bool logged)
    {
        TrackEvent.I.Track("marker");
        using var log = new LogCapture();
        LocalResLoader.OnConversionDataSuccess(data);
        // The marker is still the last event, so nothing was sent. Null is passed over silently,
        // while broken JSON and valid JSON that is not an object are logged as errors.
        Assert.Equal("marker", TrackEvent.I.Name);
        Assert.Equal(logged, log.Messages.Any(m => m.Kind == LogKind.Error));
    }
}
