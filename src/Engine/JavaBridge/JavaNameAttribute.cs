namespace Engine.JavaBridge;

/// <summary>The Java name of a method, field or property of a Java-side implementation; without it the C# name is used.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class JavaNameAttribute(string name) : Attribute
{
    /// <summary>The name the Java side knows the member by.</summary>
    public string Name { get; } = name;
}
