using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Ironsource;

/// <summary>Settings of the advert mediation on the other platform: <see cref="AppID"/> goes into the advert start parameters.</summary>
public class IronsourceiOSSetting : SdkSetting<IronsourceiOSSetting>
{
    /// <summary>Where the asset was authored.</summary>
    public const string FilePath = "Assets/SDKSetting/Resources/IronsourceiOSSetting.asset";

    public string AppID = "";
    public string AdmobAppID = "";
}
