using System.Globalization;
using Larkmoor.SDK.Appsflyer;
using Larkmoor.SDK.Firebase;
using Larkmoor.SDK.ThinkingAnalytics;

namespace GameInit.Framework;

/// <summary>
/// Builds one analytics event at a time and sends it: <c>Track(name)</c>, any number of <c>Add</c>, then one of
/// <see cref="Send"/>, <see cref="UserSet"/>, <see cref="UserSetOnce"/> or <see cref="UserAdd"/>. User properties
/// are built on an event with the empty name. The properties keep the order in which their names were first added;
/// adding a name again replaces its value in place. They stay until the next <see cref="Track"/>.
/// </summary>
/// <remarks>Main thread only: the event being built is shared, so it is built and sent in one chain.</remarks>
public class TrackEvent
{
    private static TrackEvent? _instance;
    private static readonly OrderedDictionary<string, object> _keyValuePairs = new();
    private static string _keySend = "";

    /// <summary>The single builder.</summary>
    public static TrackEvent I => _instance ??= new TrackEvent();

    /// <summary>Starts the event <paramref name="key"/> with no properties.</summary>
    public TrackEvent Track(string key)
    {
        _keyValuePairs.Clear();
        _keySend = key;
        return this;
    }

    public TrackEvent Add(string key, string value) => Put(key, value);

    /// <summary>Adds a 64-bit float; a missing value is sent as 0.</summary>
    public TrackEvent Add(string key, double? value) => Put(key, value ?? 0.0);

    public TrackEvent Add(string key, long value) => Put(key, value);

    public TrackEvent Add(string key, int value) => Put(key, value);

    public TrackEvent Add(string key, float value) => Put(key, value);

    public TrackEvent Add(string key, bool value) => Put(key, value);

    public TrackEvent Add(string key, object value) => Put(key, value);

    /// <summary>Sends the event to <paramref name="normalPlatform"/>, then to each of <paramref name="args"/> in order
    /// (a service named twice gets it twice).</summary>
    public void Send(TrackPlatform normalPlatform, params TrackPlatform[] args)
    {
        foreach (var platform in Platforms(normalPlatform, args))
        {
            switch (platform)
            {
                case TrackPlatform.ThinkingAnalytics:
                    ThinkingAnalyticsSDK.Track(_keySend, _keyValuePairs);
                    break;
                case TrackPlatform.Appsflyer:
                    AppsflyerSDK.SendEvent(_keySend, _keyValuePairs);
                    break;
                case TrackPlatform.Firebase:
                    FirebaseSDK.LogEvent(_keySend, _keyValuePairs);
                    break;
            }
        }
    }

    /// <summary>Sets the properties as user properties, service by service in the same order: ThinkingAnalytics in
    /// one call, Firebase one call per property with its plain text; the attribution service never gets them.</summary>
    public void UserSet(TrackPlatform normalPlatform, params TrackPlatform[] args)
    {
        foreach (var platform in Platforms(normalPlatform, args))
        {
            switch (platform)
            {
                case TrackPlatform.ThinkingAnalytics:
                    ThinkingAnalyticsSDK.UserSet(_keyValuePairs);
                    break;
                case TrackPlatform.Firebase:
                    foreach (var (name, value) in _keyValuePairs.ToArray())
                        FirebaseSDK.SetUserProperty(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                    break;
            }
        }
    }

    /// <summary>Sets the properties on ThinkingAnalytics only where they are not set yet.</summary>
    public void UserSetOnce() => ThinkingAnalyticsSDK.UserSetOnce(_keyValuePairs);

    /// <summary>Adds the numeric properties to the ThinkingAnalytics user properties.</summary>
    public void UserAdd() => ThinkingAnalyticsSDK.UserAdd(_keyValuePairs);

    /// <summary>Starts the ThinkingAnalytics duration timer of the event <paramref name="key"/>.</summary>
    public void TimeEvent(string key) => ThinkingAnalyticsSDK.TimeEvent(key);

    private TrackEvent Put(string key, object value)
    {
        _keyValuePairs[key] = value;
        return this;
    }

    private static IEnumerable<TrackPlatform> Platforms(TrackPlatform normalPlatform, TrackPlatform[]? args)
    {
        yield return normalPlatform;
        if (args is null) yield break;
        foreach (var platform in args) yield return platform;
    }
}
