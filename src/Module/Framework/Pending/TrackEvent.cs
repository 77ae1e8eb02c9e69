namespace GameHotfix.Game;

/// <summary>The analytics builder: an event name and its properties in the order first added. Sending does
/// nothing until the analytics bridges land; the last built properties stay readable.</summary>
public class TrackEvent
{
    private static TrackEvent? _instance;
    private readonly List<KeyValuePair<string, object?>> _keyValuePairs = new();

    public static TrackEvent I => _instance ??= new TrackEvent();

    /// <summary>The name of the event being built.</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>The properties of the event being built, in the order first added.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Properties => _keyValuePairs;

    /// <summary>The platforms of the last send, in order.</summary>
    public List<TrackPlatform> LastPlatforms { get; } = new();

    public TrackEvent Track(string key)
    {
        _keyValuePairs.Clear();
        Name = key;
        return this;
    }

    public TrackEvent Add(string key, object? value)
    {
        int at = _keyValuePairs.FindIndex(p => p.Key == key);
        if (at >= 0) _keyValuePairs[at] = new KeyValuePair<string, object?>(key, value);
        else _keyValuePairs.Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }

    /// <summary>Sends the properties as user properties to each platform in turn.</summary>
    public void UserSet(TrackPlatform normalPlatform, params TrackPlatform[] args)
    {
        LastPlatforms.Clear();
        LastPlatforms.Add(normalPlatform);
        LastPlatforms.AddRange(args);
    }
}
