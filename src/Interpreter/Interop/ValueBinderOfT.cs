using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>A value binder for <typeparamref name="T"/> written as copy-to and assign-from over component slots.</summary>
public abstract class ValueBinder<T> : ValueBinder
    where T : struct
{
    /// <inheritdoc/>
    public sealed override Type ValueType => typeof(T);

    /// <summary>Writes the components of <paramref name="value"/> into the component slots.</summary>
    public abstract void CopyValueToStack(ref T value, Span<Slot> components);

    /// <summary>Reads the component slots into <paramref name="value"/>.</summary>
    public abstract void AssignFromStack(ref T value, ReadOnlySpan<Slot> components);

    /// <inheritdoc/>
    public sealed override object Box(InlineValue value)
    {
        T v = default;
        AssignFromStack(ref v, value.Components);
        return v;
    }

    /// <inheritdoc/>
    public sealed override void Unbox(object boxed, InlineValue value)
    {
        T v = (T)boxed;
        CopyValueToStack(ref v, value.Components);
    }

    /// <summary>Reads a value of <typeparamref name="T"/> from a slot holding an inline value or a boxed value.</summary>
    public T Read(EvalStack stack, int index)
    {
        object? o = stack.Resolve(index).O;
        if (o is InlineValue iv)
        {
            T v = default;
            AssignFromStack(ref v, iv.Components);
            return v;
        }

        return o is T t ? t : throw new InvalidCastException($"slot {index} holds no {typeof(T).Name}");
    }

    /// <summary>Writes a value of <typeparamref name="T"/> as a new inline value into a slot. Returns the next index.</summary>
    public int Push(EvalStack stack, int index, T value)
    {
        InlineValue iv = stack.AllocInlineValue(index, this);
        CopyValueToStack(ref value, iv.Components);
        return index + 1;
    }
}
