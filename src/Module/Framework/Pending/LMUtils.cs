namespace GameHotfix.Game;

/// <summary>The device utilities bridge; it does nothing until the SDK bridges land.</summary>
public static class LMUtils
{
    /// <summary>The callbacks the bridge calls.</summary>
    public static LMUtilsDelegate Delegate { get; } = new();

    public static void Initialize()
    {
    }
}
