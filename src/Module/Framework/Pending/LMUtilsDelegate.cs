namespace GameHotfix.Game;

/// <summary>The callbacks of the device utilities bridge.</summary>
public class LMUtilsDelegate
{
    /// <summary>Told the answer of the tracking-permission prompt.</summary>
    public Action<string>? OnATTTrackDelegate;
}
