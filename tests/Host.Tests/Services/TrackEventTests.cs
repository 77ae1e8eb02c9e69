/*
 * Checks how TrackEvent turns one chain of calls into records at the analytics services. Track
 * names the event and empties the property list, Add fills it, and Send or UserSet writes it out
 * to the platforms given. TrackEvent.I is shared by all tests, so each chain begins with Track to
 * drop properties left by an earlier one. Calls are recorded at once, so no frame has to run.
 */
using GameInit.Framework;

namespace Host.Tests.Services;

public sealed class TrackEventTests : IDisposable
{
    private readonly SdkBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Keeps the order of the calls, and a call sent without an object appears as null.
    /// </summary>
    private IEnumerable<string?> PropertiesOf(string service, string method) =>
        _bed.Device.Analytics.Of(service).Where(r => r.Method == method).Select(r => r.Properties);

    [Fact]
    public void AnEventWithoutPropertiesGoesToThinkingAnalyticsAloneAsAnEmptyObject()
    {
        TrackEvent.I.Track("click_share").Send(TrackPlatform.ThinkingAnalytics);

        var record = Assert.Single(_bed.Device.Analytics.Records);
        Assert.Equal(("ThinkingAnalytics", "track", "click_share", "{}"), (record.Service, record.Method, record.Name, record.Properties));
    }

    [Fact]
    public void AllThreeServicesGetTheSameObjectInTheOrderNamed()
    {
        TrackEvent.I.Track("level_start").Add("leveltype", "New").Add("level_id", 4)
            .Send(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase);

        Assert.Equal(["ThinkingAnalytics.track level_start", "Appsflyer.sendEvent level_start", "Firebase.logEvent level_start"], _bed.Calls);
        Assert.All(_bed.Device.Analytics.Records, r => Assert.Equal("{\"leveltype\":\"New\",\"level_id\":4}", r.Properties));
    }

    [Fact]
    public void APlatformNamedTwiceIsServedTwiceAndAnUnknownOneIsSkipped()
    {
        // The value 7 matches no known platform. It is passed over without stopping the ones after
        // it.
        TrackEvent.I.Track("e").Send(TrackPlatform.Firebase, (TrackPlatform)7, TrackPlatform.ThinkingAnalytics, TrackPlatform.Firebase);
        Assert.Equal(["Firebase.logEvent e", "ThinkingAnalytics.track e", "Firebase.logEvent e"], _bed.Calls);
    }

    [Fact]
    public void AddingANameAgainReplacesItsValueInItsFirstPlace()
    {
        // The name "a" keeps its place before "b" but carries the later value, 2.
        TrackEvent.I.Track("e").Add("a", 1).Add("b", "x").Add("a", 2).Send(TrackPlatform.ThinkingAnalytics);
        Assert.Equal(["{\"a\":2,\"b\":\"x\"}"], PropertiesOf("ThinkingAnalytics", "track"));
    }

    [Fact]
    public void ValuesKeepTheirOwnJsonForms()
    {
        // A missing double is written as 0 and not as null, and 1L << 40 keeps all its digits as
        // 1099511627776. The casts choose the overloads for nullable and object values.
        TrackEvent.I.Track("e")
            .Add("none", (double?)null).Add("d", (double?)2.25).Add("l", 1L << 40).Add("i", -3).Add("f", 1.5f)
            .Add("b", true).Add("s", "q\"uote").Add("o", (object)new[] { 1, 2 })
            .Send(TrackPlatform.ThinkingAnalytics);

        Assert.Equal("{\"none\":0,\"d\":2.25,\"l\":1099511627776,\"i\":-3,\"f\":1.5,\"b\":true,\"s\":\"q\\\"uote\",\"o\":[1,2]}",
            Assert.Single(PropertiesOf("ThinkingAnalytics", "track")));
    }

    [Fact]
    public void TrackEmptiesThePropertiesButASecondSendRepeatsThem()
    {
        TrackEvent.I.Track("first").Add("a", 1).Send(TrackPlatform.ThinkingAnalytics);
        // No Track comes before this Send, so it repeats the event "first" with the same
        // properties. The next Track starts empty, which gives "{}".
        TrackEvent.I.Send(TrackPlatform.ThinkingAnalytics);
        TrackEvent.I.Track("second").Send(TrackPlatform.ThinkingAnalytics);

        Assert.Equal(["{\"a\":1}", "{\"a\":1}", "{}"], PropertiesOf("ThinkingAnalytics", "track"));
    }

    [Fact]
    public void UserPropertiesReachThinkingAnalyticsInOneCallFirebaseOnePerPropertyAndNeverAppsflyer()
    {
        // Three properties give one ThinkingAnalytics call with the whole object and three
        // Firebase calls with a name and a value each, four records in all. Appsflyer is named but
        // gets none.
        TrackEvent.I.Track("").Add("MaxLevel", 12).Add("Source", "Organic").Add("OpenNum", 3)
            .UserSet(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase);

        Assert.Equal(["ThinkingAnalytics.userSet", "Firebase.setUserProperty MaxLevel", "Firebase.setUserProperty Source",
            "Firebase.setUserProperty OpenNum"], _bed.Calls);
        Assert.Equal("{\"MaxLevel\":12,\"Source\":\"Organic\",\"OpenNum\":3}", _bed.Device.Analytics.Records[0].Properties);
        // Firebase receives values as text, so the number 12 arrives as "12".
        Assert.Equal(["12", "Organic", "3"], _bed.Device.Analytics.Of("Firebase").Select(r => r.Value));
        Assert.All(_bed.Device.Analytics.Of("Firebase"), r => Assert.Null(r.Properties));
    }

    [Fact]
    public void UserPropertiesForAppsflyerAloneSendNothing()
    {
        TrackEvent.I.Track("").Add("MaxLevel", 1).UserSet(TrackPlatform.Appsflyer);
        Assert.Empty(_bed.Device.Analytics.Records);
    }

    [Fact]
    public void SetOnceAddAndTimersGoToThinkingAnalyticsOnly()
    {
        // These calls take no platform list. Track("") serves only to empty the properties, so
        // LoginTime does not appear in the userAdd object.
        TrackEvent.I.Track("").Add("LoginTime", "2026-12-27 02:00:00").UserSetOnce();
        TrackEvent.I.Track("").Add("AdsNum", 1).UserAdd();
        TrackEvent.I.TimeEvent("level_victory");

        Assert.Equal(["ThinkingAnalytics.userSetOnce", "ThinkingAnalytics.userAdd", "ThinkingAnalytics.timeEvent level_victory"], _bed.Calls);
        Assert.Equal("{\"AdsNum\":1}", _bed.Device.Analytics.Records[1].Properties);
    }

    [Fact]
    public void PropertiesThatCannotBeWrittenAreLoggedAndTheCallsStillGoWithoutAnObject()
    {
        var loop = new Loop();
        // The object refers to itself, so writing it as JSON cannot come to an end.
        loop.Next = loop;
        TrackEvent.I.Track("broken").Add("loop", (object)loop).Send(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer);

        Assert.Equal(["ThinkingAnalytics.track broken", "Appsflyer.sendEvent broken"], _bed.Calls);
        Assert.All(_bed.Device.Analytics.Records, r => Assert.Null(r.Properties));
        // Two services were named and two errors are logged, both with the ThinkingAnalytics
        // prefix even though one event goes to Appsflyer.
        Assert.Equal(2, _bed.Log.Messages.Count(m => m.Kind == Engine.Core.LogKind.Error && m.Text.StartsWith("ThinkingAnalytics: unexpected exception: ", StringComparison.Ordinal)));
    }

    private sealed class Loop
    {
        public Loop? Next;
    }
}
