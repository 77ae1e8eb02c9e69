namespace Larkmoor.SDK.Appsflyer;

/// <summary>Standard event parameter names of the attribution service (the game sends none of them).</summary>
public static class AFInAppEventParameterName
{
    public const string LEVEL = "af_level";
    public const string PRICE = "af_price";
}
