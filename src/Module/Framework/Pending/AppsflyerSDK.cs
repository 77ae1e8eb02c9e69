namespace GameHotfix.Game;

/// <summary>The attribution bridge; it keeps the callbacks it is given and does nothing else until the SDK bridges land.</summary>
public static class AppsflyerSDK
{
    /// <summary>The callbacks passed to <see cref="Initialize"/>.</summary>
    public static AppsflyerConvertionDelegate? ConvertionDelegate { get; private set; }

    public static void Initialize(AppsflyerConvertionDelegate convertionDelegate) => ConvertionDelegate = convertionDelegate;
}
