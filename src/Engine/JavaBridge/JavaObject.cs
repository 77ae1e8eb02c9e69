using System.Reflection;

namespace Engine.JavaBridge;

/// <summary>A handle of a Java object: made with a constructor of a Java class, or returned by a Java call.
/// Calls its methods and reads its fields by name.</summary>
public sealed class JavaObject : IDisposable
{
    /// <summary>Constructs an object of the Java class <paramref name="className"/> with the given arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        JavaRuntime.Attach();
        Target = JavaInvoker.Construct(JavaClassPath.Require(className), className, args);
        ClassName = className;
    }

    internal JavaObject(object target)
    {
        Target = target;
        ClassName = target.GetType().GetCustomAttribute<JavaClassAttribute>()?.ClassName ?? target.GetType().FullName ?? "java.lang.Object";
    }

    /// <summary>The Java class of the object.</summary>
    public string ClassName { get; }

    /// <summary>The Java-side object behind the handle (for the Java side and for tests).</summary>
    public object Target { get; }

    /// <summary>Calls a method that returns nothing (a result is dropped).</summary>
    public void Call(string methodName, params object?[] args)
    {
        JavaRuntime.Attach();
        JavaInvoker.Call(Target, ClassName, methodName, args);
    }

    /// <summary>Calls a method and returns its result as <typeparamref name="TReturn"/>.</summary>
    public TReturn Call<TReturn>(string methodName, params object?[] args)
    {
        JavaRuntime.Attach();
        return JavaInvoker.Convert<TReturn>(JavaInvoker.Call(Target, ClassName, methodName, args), ClassName, methodName);
    }

    /// <summary>Reads a field.</summary>
    public TField Get<TField>(string fieldName) =>
        JavaInvoker.Convert<TField>(JavaInvoker.Get(Target, ClassName, fieldName), ClassName, fieldName);

    /// <summary>Handles hold no native resources here; kept so callers can release them as on a device.</summary>
    public void Dispose() { }

    public override string ToString() => Target.ToString() ?? ClassName;
}
