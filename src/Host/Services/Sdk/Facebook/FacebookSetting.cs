using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Facebook;

/// <summary>Settings of the social service (read by no call; the SDK carries its own).</summary>
public class FacebookSetting : SdkSetting<FacebookSetting>
{
    /// <summary>Where the asset was authored.</summary>
    public const string FilePath = "Assets/SDKSetting/Resources/FacebookSetting.asset";

    public string AppID = "";
    public string AppName = "";
}
