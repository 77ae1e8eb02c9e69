namespace Larkmoor.SDK.Common;

/// <summary>The callback the SDK's tracking-permission answer goes to.</summary>
public class LMUtilsDelegate
{
    /// <summary>Called with the SDK's text when it reports the tracking permission.</summary>
    public Action<string>? OnATTTrackDelegate;
}
