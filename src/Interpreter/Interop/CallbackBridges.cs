/*
 * Lets a host delegate call a module method through a statically typed Invoke. DelegateManager
 * wraps a ModuleCallback in a bridge and binds the delegate to Invoke, either in a registered
 * factory or by closing the open bridge type with reflection. Invoke packs the arguments into an
 * object array in declaration order and passes the expected return type along; the function
 * bridges cast the result back.
 */
namespace Interpreter.Interop;

// Typed entry points of host actions and functions made from module methods; one per registered signature.
#pragma warning disable SA1402, SA1649
internal interface ICallbackBridge
{
    ModuleCallback Callback { get; }
}

internal sealed class ActionBridge(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public void Invoke() => cb.Invoke([], typeof(void));
}

/// <summary>
/// DelegateManager.Bridge constructs this type from the callback alone and finds Invoke by name, so
/// both must keep their shape.
/// </summary>
internal sealed class ActionBridge<T1>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public void Invoke(T1 a) => cb.Invoke([a], typeof(void));
}

internal sealed class ActionBridge<T1, T2>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public void Invoke(T1 a, T2 b) => cb.Invoke([a, b], typeof(void));
}

internal sealed class ActionBridge<T1, T2, T3>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public void Invoke(T1 a, T2 b, T3 c) => cb.Invoke([a, b, c], typeof(void));
}

internal sealed class ActionBridge<T1, T2, T3, T4>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public void Invoke(T1 a, T2 b, T3 c, T4 d) => cb.Invoke([a, b, c, d], typeof(void));
}

internal sealed class FuncBridge<TResult>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    /// <summary>
    /// The cast unboxes: a boxed int for a long TResult fails with InvalidCastException, and null
    /// passes only when TResult can hold null.
    /// </summary>
    public TResult Invoke() => (TResult)cb.Invoke([], typeof(TResult))!;
}

internal sealed class FuncBridge<T1, TResult>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public TResult Invoke(T1 a) => (TResult)cb.Invoke([a], typeof(TResult))!;
}

internal sealed class FuncBridge<T1, T2, TResult>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public TResult Invoke(T1 a, T2 b) => (TResult)cb.Invoke([a, b], typeof(TResult))!;
}

internal sealed class FuncBridge<T1, T2, T3, TResult>(ModuleCallback cb) : ICallbackBridge
{
    public ModuleCallback Callback => cb;

    public TResult Invoke(T1 a, T2 b, T3 c) => (TResult)cb.Invoke([a, b, c], typeof(TResult))!;
}
#pragma warning restore SA1402, SA1649
