using Engine.Core;

namespace Larkmoor.SDK.Ironsource;

/// <summary>Starts the adverts with the other platform's application id of the mediation.</summary>
public class IronsourceiOSSDK : Behaviour
{
    /// <summary>Starts the advert bridge with {"AppID": the id of "IronsourceiOSSetting"} and the network "Ironsource".</summary>
    public static void Initialize() => IronsourceStart.Run(IronsourceiOSSetting.Require().AppID);
}
