using Engine.Core;
using GameInit.Framework;

namespace Larkmoor.SDK.Common;

/// <summary>Base of the SDK settings assets: a built-in resource named after the settings class whose JSON members
/// are the class's public fields.</summary>
public abstract class SdkSetting<TSelf> where TSelf : SdkSetting<TSelf>
{
    /// <summary>The settings from the built-in resource of the class's name; null (and an error in the log) when it
    /// is missing or broken.</summary>
    public static TSelf? GetSetting()
    {
        var name = typeof(TSelf).Name;
        var text = BuiltInResources.LoadText(name);
        if (text is null)
        {
            EngineLog.Error($"SDK settings: no built-in resource {name}");
            return null;
        }
        try
        {
            var setting = JsonMapper.ToObject<TSelf>(text);
            if (setting is null) EngineLog.Error($"SDK settings: the built-in resource {name} holds no object");
            return setting;
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.Error($"SDK settings: the built-in resource {name} is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>The settings, or an error naming the missing asset (a start with them cannot go on).</summary>
    internal static TSelf Require() =>
        GetSetting() ?? throw new InvalidOperationException($"The SDK settings asset {typeof(TSelf).Name} is missing or invalid.");
}
