namespace Engine.JavaBridge;

/// <summary>An error on the Java side of the bridge (a missing class, method or field, or an exception thrown by
/// the Java code), raised at the calling operation.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string message, Exception? inner = null)
        : base(javaClassName + ": " + message, inner)
    {
        JavaClassName = javaClassName;
    }

    /// <summary>The Java exception class, e.g. "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }
}
