namespace Larkmoor.SDK.Appsflyer;

/// <summary>Standard event names of the attribution service (the game sends none of them).</summary>
public static class AFInAppEventType
{
    public const string LEVEL_ACHIEVED = "af_level_achieved";
    public const string PURCHASE = "af_purchase";
}
