using Engine.Core;
using Engine.JavaBridge;

namespace Larkmoor.SDK.Common;

/// <summary>Creates the persistent scene objects on which the SDK's messages arrive.</summary>
internal static class SdkReceiver
{
    /// <summary>A new root object <paramref name="name"/> with a <typeparamref name="T"/>, kept across scene loads;
    /// when <paramref name="existing"/> is still alive it is kept instead, so a second start makes no second receiver.</summary>
    public static T Create<T>(T? existing, string name) where T : Component
    {
        if (existing != null) return existing;
        var obj = new SceneObject(name);
        var component = obj.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(obj);
        JavaRuntime.Attach();
        return component;
    }
}
