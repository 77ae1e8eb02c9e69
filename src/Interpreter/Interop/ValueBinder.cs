using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// Teaches the interpreter one host value type: how many component slots it has and how to copy a
/// value to and from them, and registers redirections for the type's common members.
/// </summary>
public abstract class ValueBinder
{
    /// <summary>The host value type bound.</summary>
    public abstract Type ValueType { get; }

    /// <summary>Number of component slots.</summary>
    public abstract int ComponentCount { get; }

    /// <summary>Registers the binder's redirections with the domain; called once when the binder is registered.</summary>
    public virtual void RegisterRedirections(InterpreterDomain domain)
    {
    }

    /// <summary>Boxes an inline value into the host value type.</summary>
    public abstract object Box(InlineValue value);

    /// <summary>Fills an inline value from a boxed host value.</summary>
    public abstract void Unbox(object boxed, InlineValue value);
}
