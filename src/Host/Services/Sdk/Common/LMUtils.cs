using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;

namespace Larkmoor.SDK.Common;

/// <summary>SDK utilities: the persistent receiver "LMUtils", the device's country code, and the one converter of
/// maps to the Java JSON object that every bridge uses.</summary>
[JavaReceiver(ReceiverName)]
public class LMUtils : Behaviour
{
    /// <summary>The receiver object's name.</summary>
    public const string ReceiverName = "LMUtils";

    /// <summary>Where the SDK's tracking-permission answer goes.</summary>
    public static LMUtilsDelegate Delegate = new();

    private static readonly JavaClass GameActivityAndroid = new("com.larkmoor.sdk.framework.GameActivity");
    private static LMUtils? _receiver;

    /// <summary>Creates the receiver object "LMUtils", kept across scene loads; no Java call.</summary>
    public static void Initialize() => _receiver = SdkReceiver.Create(_receiver, ReceiverName);

    /// <summary>The country code the device reports, asked of the running game activity.</summary>
    public static string GetCountryCode()
    {
        using var activity = SdkJava.StaticObject(GameActivityAndroid, "instance");
        return activity.Call<string>("getCountryZipCode");
    }

    /// <summary>The map as an "org.json.JSONObject" built from its JSON text; null for a null map. A map that cannot be
    /// written gives null and an error in the engine log.</summary>
    public static JavaObject? ConvertDictionaryToJsonObject(IDictionary<string, object>? map)
    {
        if (map is null) return null;
        try
        {
            return new JavaObject(JavaJsonObject.ClassName, JsonMapper.ToJson(map));
        }
        catch (Exception e)
        {
            EngineLog.Error("ThinkingAnalytics: unexpected exception: " + e.Message);
            return null;
        }
    }

    /// <summary>The SDK's tracking-permission answer.</summary>
    [JavaMessageHandler]
    public void TrackATT(string sEanble) => Delegate.OnATTTrackDelegate?.Invoke(sEanble);

    internal static void ResetState()
    {
        Delegate = new LMUtilsDelegate();
        _receiver = null;
    }
}
