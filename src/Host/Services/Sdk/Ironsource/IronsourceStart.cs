using GameInit.Framework;
using Larkmoor.SDK.Ads.Common;

namespace Larkmoor.SDK.Ironsource;

/// <summary>The advert start both platforms share.</summary>
internal static class IronsourceStart
{
    /// <summary>The network name the advert bridge is started with.</summary>
    public const string Network = "Ironsource";

    public static void Run(string appId)
    {
        var adsParams = JsonMapper.ToJson(new Dictionary<string, object> { ["AppID"] = appId });
        AdvertisingProxy.Initialize(adsParams, Network);
    }
}
