namespace GameHotfix.Framework;

/// <summary>Events of the config manager.</summary>
public static class ConfigEvent
{
    /// <summary>Raised on the manager itself after the tables of another level were loaded.</summary>
    public const string CONFIG_RELOAD = "configReload";
}
