using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.ThinkingAnalytics;

/// <summary>Settings of the analytics service: the project key and the receiving server's address.</summary>
public class ThinkingAnalyticsSetting : SdkSetting<ThinkingAnalyticsSetting>
{
    /// <summary>Where the asset was authored.</summary>
    public const string FilePath = "Assets/SDKSetting/Resources/ThinkingAnalyticsSetting.asset";

    public string AppKey = "";
    public string ServerUrl = "";
}
