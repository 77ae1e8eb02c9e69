using Engine.Core;

namespace Larkmoor.SDK.Ironsource;

/// <summary>Starts the adverts with the Android application id of the mediation.</summary>
public class IronsourceAndroidSDK : Behaviour
{
    /// <summary>Starts the advert bridge with {"AppID": the id of "IronsourceAndroidSetting"} and the network "Ironsource".</summary>
    public static void Initialize() => IronsourceStart.Run(IronsourceAndroidSetting.Require().AppID);
}
