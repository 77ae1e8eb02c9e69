using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The interpreter's callback object behind a host delegate made from a module method: invoking it
/// runs the module method on its target through the domain.
/// </summary>
public sealed class ModuleCallback
{
    internal ModuleCallback(InterpreterDomain domain, object? target, MethodDesc method)
    {
        Domain = domain;
        Target = target;
        Method = method;
    }

    /// <summary>The domain that runs the method.</summary>
    public InterpreterDomain Domain { get; }

    /// <summary>The module object (or null for a static method).</summary>
    public object? Target { get; }

    /// <summary>The module method.</summary>
    public MethodDesc Method { get; }

    /// <summary>Runs the method with host arguments; the result is converted to <paramref name="resultType"/>.</summary>
    public object? Invoke(object?[] args, Type resultType) => Domain.InvokeMethod(Method, Target, args, resultType);
}
