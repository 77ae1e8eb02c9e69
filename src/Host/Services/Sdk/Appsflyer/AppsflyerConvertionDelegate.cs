namespace Larkmoor.SDK.Appsflyer;

/// <summary>Where the attribution service's answers go; every callback is empty until the game sets it.</summary>
public class AppsflyerConvertionDelegate
{
    public Action<string>? OnConversionDataSuccess;
    public Action<string>? OnConversionDataFail;
    public Action<string>? OnAppOpenAttribution;
    public Action<string>? OnAppOpenAttributionFailure;
}
