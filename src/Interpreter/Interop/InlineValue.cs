using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// A host value type held by the interpreter as component slots of its value binder instead of a
/// reflection box; component i is in <see cref="Components"/>[i].
/// </summary>
public sealed class InlineValue
{
    internal InlineValue(ValueBinder binder)
    {
        Binder = binder;
        Components = new Slot[binder.ComponentCount];
    }

    /// <summary>The binder that knows the layout.</summary>
    public ValueBinder Binder { get; }

    /// <summary>The component slots.</summary>
    public Slot[] Components { get; }

    /// <summary>The value as a boxed host value.</summary>
    public object ToBoxed() => Binder.Box(this);

    internal InlineValue Clone()
    {
        var copy = new InlineValue(Binder);
        Components.CopyTo(copy.Components, 0);
        return copy;
    }
}
