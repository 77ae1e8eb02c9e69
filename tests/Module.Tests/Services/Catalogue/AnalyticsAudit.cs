/*
 * Turns the audit text into Line records and walks them once with a single index. Check looks at
 * the service and method of a line and hands an event to CheckEvent or a user property update to
 * CheckUserSet. These consume the lines that must follow and return the index of the last one they
 * accept, so a line that does not fit is examined again by Check on its own. Faults are added to
 * one shared list and do not stop the walk. Events and LevelEvents are plain projections of the
 * same lines for tests to compare with expected text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Module.Tests.Services.Catalogue;

/// <summary>
/// Reads the simulated device's analytics audit file ("analytics.jsonl" in the data folder: one JSON object a line
/// with "service", "method", "name", "value" and "properties") and checks it against <see cref="AnalyticsCatalogue"/>:
/// every event is in the catalogue with its properties in their order and kinds, reaches exactly the services the
/// catalogue names in that order, "level_start" starts its three timers, "ads_reward_finish" raises "AdsNum", and
/// user properties reach ThinkingAnalytics and Firebase but never Appsflyer. Self-contained, so other test projects
/// can link it.
/// </summary>
public static class AnalyticsAudit
{
    /// <summary>One call the services received.</summary>
    public sealed record Line(int Number, string Service, string Method, string? Name, string? Value, JsonObject? Properties)
    {
        /// <summary>
        /// Goes into the fault messages, so that each one points to its place in the audit file.
        /// </summary>
        public override string ToString() => $"line {Number}: {Service}.{Method} {Name} {Properties?.ToJsonString()}";
    }

    /// <summary>One event as ThinkingAnalytics received it, with its properties as compact JSON text.</summary>
    public readonly record struct Event(string Name, string Properties)
    {
        /// <summary>
        /// Gives the form in which tests write expected events, such as: ads_banner {}.
        /// </summary>
        public override string ToString() => Name + " " + Properties;
    }

    /// <summary>Reads an audit file.</summary>
    public static List<Line> Read(string path)
    {
        var lines = new List<Line>();
        int number = 0;
        foreach (var text in File.ReadAllLines(path))
        {
            // Counted before blank lines are skipped, so the number matches the line in the file,
            // starting at 1.
            number++;
            if (text.Length == 0) continue;
            var o = JsonNode.Parse(text)!.AsObject();
            // An absent name or value becomes null, as do properties that are not an object. A
            // name or value that is neither text nor null makes the cast throw.
            lines.Add(new Line(number, (string)o["service"]!, (string)o["method"]!, (string?)o["name"], (string?)o["value"],
                o["properties"] as JsonObject));
        }
        return lines;
    }

    /// <summary>The events ThinkingAnalytics received ("track"), in order.</summary>
    public static List<Event> Events(IEnumerable<Line> lines) =>
        lines.Where(l => l.Service == "ThinkingAnalytics" && l.Method == "track")
            .Select(l => new Event(l.Name ?? "", l.Properties?.ToJsonString() ?? "null")).ToList();

    /// <summary>The level events ("level_start", "level_victory", "level_fail", "level_quit", "level_restart",
    /// "level_revive") in order, each as its name and level, e.g. "level_victory 3" (a start also with its type:
    /// "level_start New 3").</summary>
    public static List<string> LevelEvents(IEnumerable<Line> lines) =>
        lines.Where(l => l.Service == "ThinkingAnalytics" && l.Method == "track" && l.Name is { } n && n.StartsWith("level_", StringComparison.Ordinal))
            .Select(l => l.Name + (l.Properties?["leveltype"] is JsonValue type ? " " + (string?)type : "") + " "
                         + l.Properties?["level_id"]?.ToJsonString())
            .ToList();

    /// <summary>Every way the audit departs from the catalogue; empty when it matches.</summary>
    public static List<string> Check(IReadOnlyList<Line> lines)
    {
        var faults = new List<string>();
        // The index is also moved inside the loop: the helpers return the last line they consumed,
        // and the increment then steps to the first one not yet checked.
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            switch (line.Service, line.Method)
            {
                case ("ThinkingAnalytics", "track"):
                    i = CheckEvent(lines, i, faults);
                    break;
                case ("ThinkingAnalytics", "userSet"):
                    i = CheckUserSet(lines, i, faults);
                    break;
                // A userAdd that rightly follows "ads_reward_finish" is consumed by CheckEvent, so
                // one seen here is out of place.
                case ("ThinkingAnalytics", "userAdd"):
                    faults.Add($"{line}: \"{AnalyticsCatalogue.AdsNum}\" is raised only right after \"ads_reward_finish\"");
                    break;
                // Reached only by timers that CheckEvent did not consume after a "level_start".
                case ("ThinkingAnalytics", "timeEvent"):
                    faults.Add($"{line}: a duration timer is started only right after \"level_start\"");
                    break;
                // Set-up calls are accepted anywhere and any number of times, and their arguments
                // are not checked.
                case ("ThinkingAnalytics", "initialize" or "identify" or "enableAutoTrack"):
                case ("Appsflyer", "initialize" or "setCustomerUserId"):
                case ("Firebase" or "Facebook", "initialize"):
                    break;
                // Also catches an Appsflyer or Firebase copy that no preceding event claimed, for
                // example a second sendEvent.
                default:
                    faults.Add($"{line}: not sent by any sender of the catalogue, nor in this order");
                    break;
            }
        }
        return faults;
    }

    // A "track" and what must follow it; returns the index of the last line it accounts for.
    private static int CheckEvent(IReadOnlyList<Line> lines, int i, List<string> faults)
    {
        var line = lines[i];
        var entry = AnalyticsCatalogue.Of(line.Name ?? "");
        if (entry is null)
        {
            faults.Add($"{line}: no such event in the catalogue");
            // Nothing is known about what should follow, so copies sent to other services are
            // reported separately by Check.
            return i;
        }
        CheckProperties(line, entry.Properties, faults, exact: true);
        if (entry.AllThree)
        {
            // The order is fixed: Appsflyer first, then Firebase.
            foreach (var (service, method) in new[] { ("Appsflyer", "sendEvent"), ("Firebase", "logEvent") })
            {
                i++;
                var next = i < lines.Count ? lines[i] : null;
                // DeepEquals ignores the order of properties in an object, so the text is compared
                // as well to hold the copies to the same order.
                if (next is null || next.Service != service || next.Method != method || next.Name != line.Name
                    || !JsonNode.DeepEquals(next.Properties, line.Properties)
                    || next.Properties?.ToJsonString() != line.Properties?.ToJsonString())
                {
                    faults.Add($"{line}: must be followed by {service}.{method} of the same event and properties, found {next?.ToString() ?? "nothing"}");
                    // Steps back so that Check examines the line that did not fit. With the track
                    // at index 4 and a wrong line at 6, this returns 5 and the walk goes on at 6.
                    // The checks below are skipped, so userAdd or timer lines that follow are then
                    // reported as misplaced.
                    return i - 1;
                }
            }
        }
        if (entry.Event == "ads_reward_finish")
        {
            // Only looks ahead; the index moves on when the line fits.
            var next = i + 1 < lines.Count ? lines[i + 1] : null;
            if (next is not { Service: "ThinkingAnalytics", Method: "userAdd" }
                || next.Properties?.ToJsonString() != "{\"" + AnalyticsCatalogue.AdsNum + "\":1}")
                faults.Add($"{line}: must be followed by ThinkingAnalytics.userAdd {{\"{AnalyticsCatalogue.AdsNum}\":1}}, found {next?.ToString() ?? "nothing"}");
            else i++;
        }
        if (entry.Event == "level_start")
        {
            foreach (var timer in AnalyticsCatalogue.LevelTimers)
            {
                var next = i + 1 < lines.Count ? lines[i + 1] : null;
                if (next is not { Service: "ThinkingAnalytics", Method: "timeEvent" } || next.Name != timer)
                {
                    faults.Add($"{line}: must start the timer of \"{timer}\" next, found {next?.ToString() ?? "nothing"}");
                    // Leaves the timer loop at the first mismatch, so one event reports one
                    // missing timer. Timers left over are reported by Check.
                    break;
                }
                i++;
            }
        }
        return i;
    }

    /// <summary>
    /// Checks a user property update, which may hold any part of the catalogue's properties but in
    /// the catalogue's order, and then requires one Firebase line for each property, in the same
    /// order. Returns the last index accepted, as CheckEvent does.
    /// </summary>
    private static int CheckUserSet(IReadOnlyList<Line> lines, int i, List<string> faults)
    {
        var line = lines[i];
        var known = AnalyticsCatalogue.UserProperties;
        var names = line.Properties?.Select(p => p.Key).ToList() ?? [];
        // Holds the highest catalogue position seen so far. For positions 2, 0, 1 it stays at 2,
        // so both 0 and 1 are reported.
        int last = -1;
        foreach (var name in names)
        {
            int at = Array.FindIndex(known, p => p.Name == name);
            if (at < 0) faults.Add($"{line}: \"{name}\" is no user property of the catalogue");
            else if (at <= last) faults.Add($"{line}: \"{name}\" is out of the catalogue's order");
            else last = at;
        }
        // Only the properties present are passed on, because leaving some out is allowed here.
        // Their kinds are still checked.
        CheckProperties(line, known.Where(p => names.Contains(p.Name)).ToArray(), faults, exact: false);
        foreach (var name in names)
        {
            i++;
            var next = i < lines.Count ? lines[i] : null;
            // Firebase receives user properties as text, so the number 3 is expected as "3".
            var expected = PlainText(line.Properties![name]);
            if (next is not { Service: "Firebase", Method: "setUserProperty" } || next.Name != name || next.Value != expected)
            {
                faults.Add($"{line}: must be followed by Firebase.setUserProperty {name} {expected}, found {next?.ToString() ?? "nothing"}");
                return i - 1;
            }
        }
        return i;
    }

    /// <summary>
    /// Checks names and order when exact is true, then the kind of each expected property. Missing
    /// properties count as an empty list, so they pass for an event that expects none.
    /// </summary>
    private static void CheckProperties(Line line, AnalyticsCatalogue.Property[] expected, List<string> faults, bool exact)
    {
        var actual = line.Properties?.ToList() ?? [];
        var names = actual.Select(p => p.Key).ToArray();
        if (exact && !names.SequenceEqual(expected.Select(p => p.Name)))
        {
            faults.Add($"{line}: properties [{string.Join(", ", names)}], the catalogue has [{string.Join(", ", expected.Select(p => p.Name))}]");
            // With the wrong names, checking kinds would only add faults that follow from this
            // one.
            return;
        }
        foreach (var property in expected)
        {
            var value = line.Properties?[property.Name];
            if (!IsKind(value, property.Kind)) faults.Add($"{line}: \"{property.Name}\" is not a {property.Kind}");
        }
        // Levels start at 1. A level_id that is not an integer is passed over here and left to the
        // kind check above.
        if (names.Contains("level_id") && line.Properties!["level_id"] is JsonValue level && level.TryGetValue(out int id) && id < 1)
            faults.Add($"{line}: level_id {id} is no level");
    }

    private static bool IsKind(JsonNode? value, AnalyticsCatalogue.Kind kind)
    {
        // A missing property, a JSON null, an array and an object all fail here, whatever the
        // kind.
        if (value is not JsonValue v) return false;
        // Relies on the nodes coming from parsed text, where a value is backed by a JsonElement.
        var element = v.GetValue<JsonElement>();
        // Int needs a number that fits 32 bits without a fraction, so 1.25 fails. Float takes any
        // number, so a whole 3 passes.
        return kind switch
        {
            AnalyticsCatalogue.Kind.Int => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out _),
            AnalyticsCatalogue.Kind.Float => element.ValueKind == JsonValueKind.Number,
            AnalyticsCatalogue.Kind.Text => element.ValueKind == JsonValueKind.String,
            AnalyticsCatalogue.Kind.Bool => element.ValueKind is JsonValueKind.True or JsonValueKind.False,
            _ => false,
        };
    }

    /// <summary>
    /// Gives the text Firebase should have received: strings without quotes, numbers and booleans
    /// as written in the JSON, and an empty string for null, arrays and objects.
    /// </summary>
    private static string PlainText(JsonNode? value)
    {
        if (value is not JsonValue v) return "";
        var element = v.GetValue<JsonElement>();
        return element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
    }
}
