using System.Reflection;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The partner made on demand when a module object goes to host code as a host interface that no
/// registered adaptor serves: each interface call runs the module method implementing it.
/// </summary>
public class ModuleInterfaceProxy : DispatchProxy, IAdaptorObject
{
    private InterpreterDomain? domain;

    /// <inheritdoc/>
    public ModuleObject? ILInstance { get; private set; }

    internal static object Create(InterpreterDomain domain, ModuleObject instance, Type interfaceType)
    {
        var proxy = (ModuleInterfaceProxy)DispatchProxy.Create(interfaceType, typeof(ModuleInterfaceProxy));
        proxy.domain = domain;
        proxy.ILInstance = instance;
        return proxy;
    }

    /// <inheritdoc/>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        return domain!.InvokeInterfaceMethod(ILInstance!, targetMethod, args ?? []);
    }

    /// <inheritdoc/>
    public override string ToString() => ILInstance!.ToString();

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ModuleInterfaceProxy p ? ReferenceEquals(p.ILInstance, ILInstance) : ILInstance!.Equals(obj);

    /// <inheritdoc/>
    public override int GetHashCode() => ILInstance!.GetHashCode();
}
