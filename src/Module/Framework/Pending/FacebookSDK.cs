namespace GameHotfix.Game;

/// <summary>An SDK bridge; it does nothing until the SDK bridges land.</summary>
public static class FacebookSDK
{
    public static void Initialize()
    {
    }
}
