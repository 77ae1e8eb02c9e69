namespace GameHotfix.Game;

/// <summary>The callbacks of the attribution bridge; all empty on creation.</summary>
public class AppsflyerConvertionDelegate
{
    public Action<string?>? OnConversionDataSuccess;
    public Action<string?>? OnConversionDataFail;
    public Action<string?>? OnAppOpenAttribution;
    public Action<string?>? OnAppOpenAttributionFailure;
}
