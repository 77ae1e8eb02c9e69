using Engine.JavaBridge;

namespace Larkmoor.SDK.Common;

/// <summary>The one way the bridges reach the SDK: the singleton that the static "getInstance" of the bridge's Java
/// class returns, and on it the named method with the argument list. Java-side errors are not caught.</summary>
/// <remarks>On the desktop the SDK is the device simulator, which the executable puts on the bridge's class path.</remarks>
internal static class SdkJava
{
    public static void Call(JavaClass javaClass, string method, params object?[] args)
    {
        using var instance = Instance(javaClass);
        instance.Call(method, args);
    }

    public static T Call<T>(JavaClass javaClass, string method, params object?[] args)
    {
        using var instance = Instance(javaClass);
        return instance.Call<T>(method, args);
    }

    /// <summary>The Java object in a static field of the class.</summary>
    public static JavaObject StaticObject(JavaClass javaClass, string field) =>
        javaClass.GetStatic<JavaObject>(field)
        ?? throw new JavaException("java.lang.NullPointerException", javaClass.ClassName + "." + field + " is null");

    private static JavaObject Instance(JavaClass javaClass) =>
        javaClass.CallStatic<JavaObject>("getInstance")
        ?? throw new JavaException("java.lang.NullPointerException", javaClass.ClassName + ".getInstance returned null");
}
