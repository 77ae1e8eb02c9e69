using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// Base of a cross-binding adapter: tells the interpreter which host class or interfaces it adapts,
/// which adaptor class serves them, and makes an adaptor object bound to a module object.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The host class or interface adapted, or null when <see cref="BaseTypes"/> lists several.</summary>
    public virtual Type? BaseType => null;

    /// <summary>Several host types served by one adaptor, or null.</summary>
    public virtual Type[]? BaseTypes => null;

    /// <summary>The adaptor class (derives from or implements the adapted type and <see cref="IAdaptorObject"/>).</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>Makes an adaptor object bound to <paramref name="instance"/>.</summary>
    public abstract object CreateAdaptor(InterpreterDomain domain, ModuleObject instance);
}
