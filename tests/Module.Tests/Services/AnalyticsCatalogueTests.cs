/*
 * Holds the static senders of TrackLogic and the AnalyticsCatalogue to each other, and tests the
 * audit check that compares the two. Reflection first matches names and signatures, then calls the
 * senders with generated arguments on a ServicesBed. What the services received is read back
 * through bed.Audit and judged by AnalyticsAudit. The last test feeds that check hand-made lines,
 * so that an empty result elsewhere means something.
 */
using System.Reflection;
using GameHotfix.Game;
using Module.Tests.Services.Catalogue;

namespace Module.Tests.Services;

public sealed class AnalyticsCatalogueTests
{
    /// <summary>
    /// Turns the four types used by senders into their C# keywords, so that a signature reads like
    /// "int id, string type" and can be compared with the catalogue's text. Other types keep their
    /// runtime name.
    /// </summary>
    private static string TypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t == typeof(float) ? "float" : t.Name;

    [Fact]
    public void EverySenderOfTheCatalogueExistsWithItsSignature_AndThereIsNoOther()
    {
        // The dictionary is keyed by name, so an overloaded sender would throw here.
        var senders = typeof(TrackLogic).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .ToDictionary(m => m.Name, m => string.Join(", ", m.GetParameters().Select(p => TypeName(p.ParameterType) + " " + p.Name)));
        // A sender that does not exist yields null, which fails against the catalogue's signature.
        Assert.All(AnalyticsCatalogue.Events, e => Assert.Equal(e.Signature, senders.GetValueOrDefault(e.Sender)));
        // Comparing the sorted names also finds senders that the catalogue lacks.
        Assert.Equal(AnalyticsCatalogue.Events.Select(e => e.Sender).Order(), senders.Keys.Order());
        Assert.All(typeof(TrackLogic).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly),
            m => Assert.Equal(typeof(void), m.ReturnType));
    }

    /// <summary>Each sender called once with distinct values sends its event with the catalogue's properties, kinds
    /// and services, and the values it was given.</summary>
    [Fact]
    public void EachSenderSendsItsEventAsTheCatalogueSays()
    {
        using var bed = new ServicesBed(level: 4);
        foreach (var entry in AnalyticsCatalogue.Events)
        {
            var method = typeof(TrackLogic).GetMethod(entry.Sender)!;
            // Restarts at 10 for each sender and is shared by its int and string parameters, so
            // swapped arguments show up in the output. Bool and float do not advance it:
            // purchase_finish gets 10, "t11", "t12" and 1.25.
            int n = 10;
            var args = method.GetParameters().Select(p => p.ParameterType == typeof(int) ? n++ : p.ParameterType == typeof(bool) ? true
                : p.ParameterType == typeof(float) ? 1.25f : (object)("t" + n++)).ToArray();
            method.Invoke(null, args);
        }
        bed.Frames();

        var audit = bed.Audit();
        Assert.Empty(AnalyticsAudit.Check(audit));
        // Entries were invoked in catalogue order, so the events must come back in that order, one
        // for each entry.
        Assert.Equal(AnalyticsCatalogue.Events.Select(e => e.Event), AnalyticsAudit.Events(audit).Select(e => e.Name));
        var events = AnalyticsAudit.Events(audit).ToDictionary(e => e.Name, e => e.Properties);
        // Here level_id is 10, the sender's first argument, while the events below carry 4, the
        // level of the bed.
        Assert.Equal("{\"duration\":11,\"itemmagnet\":0,\"itemback\":0,\"itemfan\":0,\"itemsnowflake\":0,\"level_id\":10}", events["level_victory"]);
        Assert.Equal("{\"duration\":10,\"time\":11,\"type\":\"t12\",\"remaintarget\":13,\"remaingoods\":14,\"itemmagnet\":0,\"itemback\":0,\"itemfan\":0,\"itemsnowflake\":0,\"level_id\":4}", events["level_fail"]);
        Assert.Equal("{\"type\":\"t10\",\"num\":11,\"placement\":\"t12\",\"level_id\":4}", events["use_item"]);
        Assert.Equal("{\"id\":10,\"product_id\":\"t11\",\"receipt\":\"t12\",\"price\":1.25,\"level_id\":4}", events["purchase_finish"]);
        Assert.Equal("{}", events["ads_banner"]);
        // The "or" joins patterns and binds tighter than "&&", so the service condition applies to
        // all three names.
        Assert.DoesNotContain(audit, l => l.Service != "ThinkingAnalytics" && l.Name is "get_item" or "use_item" or "ads_banner");
    }

    [Fact]
    public void ALevelIsNewOnItsFirstStartOnly_AndItsItemUsesAreThoseOfThisLevel()
    {
        using var bed = new ServicesBed(level: 7);
        TrackLogic.TrackStartLevel();
        // The default is 1, so reading 0 proves that the first start stored the flag.
        Assert.Equal(0, Engine.Storage.Preferences.GetInt("level_isnew_7", 1));
        // These two uses must appear as itemfan in the quit and again in the victory, since the
        // second start does not clear them.
        TrackModel.Instance.SetTotalPropUseNum("Fan", 2);
        TrackLogic.TrackLevelQuit(30);
        TrackLogic.TrackStartLevel();
        // The current level has already moved on to 8, yet the victory must report the 7 passed to
        // it.
        LocalDataManager.UserData.currentLevel = 8;
        TrackLogic.TrackLevelVictory(7, 41);

        Assert.Equal(
        [
            "level_start {\"leveltype\":\"New\",\"level_id\":7}",
            "level_quit {\"duration\":30,\"itemmagnet\":0,\"itemback\":0,\"itemfan\":2,\"itemsnowflake\":0,\"level_id\":7}",
            "level_start {\"leveltype\":\"Continue\",\"level_id\":7}",
            "level_victory {\"duration\":41,\"itemmagnet\":0,\"itemback\":0,\"itemfan\":2,\"itemsnowflake\":0,\"level_id\":7}",
        ], bed.Events());
        Assert.Empty(AnalyticsAudit.Check(bed.Audit()));
        Assert.Equal(["level_start New 7", "level_quit 7", "level_start Continue 7", "level_victory 7"], AnalyticsAudit.LevelEvents(bed.Audit()));
    }

    /// <summary>The check itself catches what it is for: a wrong order, a missing service, an unknown event.</summary>
    [Fact]
    public void TheAuditCheckFindsEventsThatDepartFromTheCatalogue()
    {
        static AnalyticsAudit.Line L(int n, string service, string method, string? name, string? props) =>
            new(n, service, method, name, null, props is null ? null : System.Text.Json.Nodes.JsonNode.Parse(props)!.AsObject());
        var swapped = "{\"level_id\":3,\"num\":2}";
        // All three services receive the same text, so the order of level_id and num is the only
        // fault.
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "match_tlie_num", swapped),
            L(2, "Appsflyer", "sendEvent", "match_tlie_num", swapped), L(3, "Firebase", "logEvent", "match_tlie_num", swapped)]));
        // The properties are right here, but the Appsflyer and Firebase lines are missing.
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "match_tlie_num", "{\"num\":2,\"level_id\":3}")]));
        // The opposite case: get_item belongs to ThinkingAnalytics alone, so the Appsflyer line is
        // one too many.
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "get_item", "{\"type\":\"Coin\",\"num\":2,\"placement\":\"iap\",\"level_id\":3}"),
            L(2, "Appsflyer", "sendEvent", "get_item", "{\"type\":\"Coin\",\"num\":2,\"placement\":\"iap\",\"level_id\":3}")]));
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "level_begin", "{}")]));
        // A level_id sent as text is rejected.
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "click_share", "{\"level_id\":\"3\"}")]));
        // The user property goes to Appsflyer where Firebase is required.
        Assert.NotEmpty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "userSet", null, "{\"MaxLevel\":3}"), L(2, "Appsflyer", "setUserProperty", "MaxLevel", null)]));
        // The same event with a numeric level_id passes, so the faults above do not come from the
        // way the lines are built.
        Assert.Empty(AnalyticsAudit.Check([L(1, "ThinkingAnalytics", "track", "click_share", "{\"level_id\":3}")]));
    }
}
