namespace Engine.JavaBridge;

/// <summary>A handle of a Java class: calls its static methods and reads its static fields by name.</summary>
/// <remarks>The class is looked up on first use, so a handle can be made before the Java side is registered;
/// a class that is still missing then raises <see cref="JavaException"/> ("java.lang.ClassNotFoundException").
/// Arguments are texts, boxed numbers and bools, <see cref="JavaObject"/> handles or null.</remarks>
public sealed class JavaClass : IDisposable
{
    private Type? _type;

    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>The Java class's full name.</summary>
    public string ClassName { get; }

    private Type Type => _type ??= JavaClassPath.Require(ClassName);

    /// <summary>Calls a static method that returns nothing (a result is dropped).</summary>
    public void CallStatic(string methodName, params object?[] args)
    {
        JavaRuntime.Attach();
        JavaInvoker.CallStatic(Type, ClassName, methodName, args);
    }

    /// <summary>Calls a static method and returns its result as <typeparamref name="TReturn"/>
    /// (a Java object as a <see cref="JavaObject"/> handle).</summary>
    public TReturn CallStatic<TReturn>(string methodName, params object?[] args)
    {
        JavaRuntime.Attach();
        return JavaInvoker.Convert<TReturn>(JavaInvoker.CallStatic(Type, ClassName, methodName, args), ClassName, methodName);
    }

    /// <summary>Reads a static field.</summary>
    public TField GetStatic<TField>(string fieldName)
    {
        JavaRuntime.Attach();
        return JavaInvoker.Convert<TField>(JavaInvoker.GetStatic(Type, ClassName, fieldName), ClassName, fieldName);
    }

    /// <summary>Handles hold no native resources here; kept so callers can release them as on a device.</summary>
    public void Dispose() { }

    public override string ToString() => ClassName;
}
