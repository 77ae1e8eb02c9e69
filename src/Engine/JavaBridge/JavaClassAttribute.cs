namespace Engine.JavaBridge;

/// <summary>Marks a C# type as the implementation of the Java class of that full name on the Java side of the bridge.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class JavaClassAttribute(string className) : Attribute
{
    /// <summary>The Java class's full name, e.g. "org.json.JSONObject".</summary>
    public string ClassName { get; } = className;
}
