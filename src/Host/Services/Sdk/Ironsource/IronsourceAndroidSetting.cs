using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Ironsource;

/// <summary>Settings of the advert mediation on Android: <see cref="AppID"/> goes into the advert start parameters.</summary>
public class IronsourceAndroidSetting : SdkSetting<IronsourceAndroidSetting>
{
    /// <summary>Where the asset was authored.</summary>
    public const string FilePath = "Assets/SDKSetting/Resources/IronsourceAndroidSetting.asset";

    public string AppID = "";
    public string AdmobAppID = "";
}
