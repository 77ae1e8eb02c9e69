using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// The operand of one call, callvirt or newobj instruction once it has run: the method it names and what the
/// site learnt about its targets, so that later runs skip the general preparation.
/// </summary>
internal sealed class CallSite
{
    public CallSite(MethodDesc method, TypeDesc? constrained, Op op)
    {
        Method = method;
        Constrained = constrained;
        ArgCount = method.ArgCount;
        IsDelegateInvoke = method.Name == "Invoke" && method.DeclaringType.IsDelegate;
        IsHostDelegateInvoke = op == Op.Callvirt && method.Name == "Invoke" && !method.IsModuleMethod && method.DeclaringType.HostType is { } h && typeof(Delegate).IsAssignableFrom(h);
    }

    /// <summary>The method the instruction names.</summary>
    public readonly MethodDesc Method;

    /// <summary>The type of a constrained. prefix on the call, or null.</summary>
    public readonly TypeDesc? Constrained;

    /// <summary>Arguments the call takes from the stack, the receiver included (not for newobj).</summary>
    public readonly int ArgCount;

    /// <summary>Invoke of a delegate type declared in the module.</summary>
    public readonly bool IsDelegateInvoke;

    /// <summary>A virtual Invoke of a host delegate type (a module method behind it is called directly).</summary>
    public readonly bool IsHostDelegateInvoke;

    /// <summary>A direct call's module method that needs nothing of the general preparation again.</summary>
    public MethodDesc? Direct;

    /// <summary>A virtual call's two receiver module classes seen last and the methods they dispatched to.</summary>
    public TypeDesc? Type0, Type1;
    public MethodDesc? Target0, Target1;

    /// <summary>Newobj of this module class or struct (not a delegate): once the type is initialised, no preparation is left.</summary>
    public TypeDesc? NewType;

    /// <summary>The field stores of a newobj's constructor that only copies its arguments into fields (run without a frame), or null.</summary>
    public FieldInit[]? Inits;

    /// <summary>Whether <see cref="Inits"/> store every field of the new value.</summary>
    public bool InitsCoverFields;

    private bool intoLocal;

    /// <summary>Whether a newobj of this site may build its struct straight into a local (see
    /// ExecutionEngine.ConstructIntoLocal): a struct of plain fields and a constructor of field stores. Once true
    /// it stays true (whether type initialisation is left is asked on each newobj).</summary>
    public bool IntoLocal(TypeDesc type)
    {
        if (intoLocal)
        {
            return true;
        }

        if (Inits is not { } inits || !type.IsValueType || !type.FlatChecked || type.FlatDefaults is not { } defaults)
        {
            return false;
        }

        InitsCoverFields = inits.Select(i => i.Field).Distinct().Count() == defaults.Length;
        intoLocal = true;
        return true;
    }

    /// <summary>The compiled host call of a host method that needs no redirection, dispatch or conversion of module values.</summary>
    public DirectHostCall? Host;
    public bool HostStatic;
    public bool HostReturns;

    /// <summary>A delegate invoke's delegate seen last (one module method behind it), the method it calls and the
    /// receiver that method takes (unused for a static method). Delegates never change, so the same delegate
    /// object calls the same method on the same target again.</summary>
    public object? Bound;
    public MethodDesc? BoundMethod;
    public Slot BoundReceiver;

    /// <summary>
    /// For a delegate invoke whose bound method is an "argument op constant" leaf: the delegate, where the argument
    /// is from the first argument cell, the operator and the constant; the fast loop computes such a call in place.
    /// </summary>
    public object? SimpleDelegate;
    public int SimpleOffset;
    public Op SimpleOp;
    public int SimpleConstant;

    /// <summary>Remembers a virtual call's target for a receiver class (the latest first).</summary>
    public void RememberVirtual(TypeDesc type, MethodDesc target)
    {
        Type1 = Type0;
        Target1 = Target0;
        Type0 = type;
        Target0 = target;
    }
}
