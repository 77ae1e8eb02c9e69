using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Appsflyer;

/// <summary>Settings of the attribution service: <see cref="AppKey"/> starts it; <see cref="AppleID"/> is kept for
/// the other platform.</summary>
public class AppsflyerSetting : SdkSetting<AppsflyerSetting>
{
    /// <summary>Where the asset was authored.</summary>
    public const string FilePath = "Assets/SDKSetting/Resources/AppsflyerSetting.asset";

    public string AppKey = "";
    public string AppleID = "";
}
