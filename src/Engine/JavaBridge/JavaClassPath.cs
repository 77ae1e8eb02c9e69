using System.Reflection;

namespace Engine.JavaBridge;

/// <summary>The Java classes the bridge can reach: C# types marked with <see cref="JavaClassAttribute"/>, registered
/// by the platform layer that stands behind the bridge. "org.json.JSONObject" is always there.</summary>
public static class JavaClassPath
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> Classes = new(StringComparer.Ordinal);

    static JavaClassPath() => Register(typeof(JavaJsonObject));

    /// <summary>Registers one Java-side type; a later registration of the same Java name replaces the earlier one.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var attribute = type.GetCustomAttribute<JavaClassAttribute>()
                        ?? throw new ArgumentException($"{type.FullName} carries no JavaClass attribute.", nameof(type));
        lock (Gate) Classes[attribute.ClassName] = type;
    }

    /// <summary>Registers every type of <paramref name="assembly"/> that carries <see cref="JavaClassAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
            if (type.IsDefined(typeof(JavaClassAttribute), false)) Register(type);
    }

    /// <summary>The type that implements the Java class, or null.</summary>
    public static Type? Find(string className)
    {
        lock (Gate) return Classes.GetValueOrDefault(className);
    }

    internal static Type Require(string className) =>
        Find(className) ?? throw new JavaException("java.lang.ClassNotFoundException", className);
}
