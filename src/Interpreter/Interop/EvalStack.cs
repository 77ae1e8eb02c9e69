using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// Stack services for redirection handlers and value binders: read, release, allocate and push
/// evaluation-stack slots, and tell module objects apart.
/// </summary>
public readonly struct EvalStack
{
    private readonly ExecutionEngine engine;

    internal EvalStack(ExecutionEngine engine) => this.engine = engine;

    /// <summary>The domain whose stack this is.</summary>
    public InterpreterDomain Domain => engine.Domain;

    /// <summary>Direct access to a slot.</summary>
    public ref Slot this[int index] => ref engine.Stack[index];

    /// <summary>The slot a reference slot points at, or the slot itself.</summary>
    public Slot Resolve(int index)
    {
        Slot s = engine.Stack[index];
        return s.Kind == SlotKind.Ref ? ((ManagedRef)s.O!).Load() : s;
    }

    /// <summary>Reads a slot as an object (numbers are boxed by their slot kind, module objects stay module objects).</summary>
    public object? ReadObject(int index)
    {
        Slot s = Resolve(index);
        return s.Kind switch
        {
            SlotKind.Int32 => (int)s.I,
            SlotKind.Int64 => s.I,
            SlotKind.Float32 => (float)s.D,
            SlotKind.Float64 => s.D,
            _ => s.O is InlineValue iv ? iv.ToBoxed() : s.O,
        };
    }

    /// <summary>Reads a slot as an object converted to a host parameter type (module objects become their partner when that fits).</summary>
    public object? ReadObject(int index, Type hostType) => SlotConvert.ToHost(Resolve(index), Domain.Types.Host(hostType), hostType);

    /// <summary>Reads a 32-bit integer slot.</summary>
    public int ReadInt32(int index) => (int)Resolve(index).I;

    /// <summary>Reads a 64-bit integer slot.</summary>
    public long ReadInt64(int index) => Resolve(index).I;

    /// <summary>Reads a bool slot.</summary>
    public bool ReadBool(int index) => Resolve(index).I != 0;

    /// <summary>Reads a float slot.</summary>
    public float ReadFloat(int index) => (float)Resolve(index).D;

    /// <summary>Reads a double slot.</summary>
    public double ReadDouble(int index) => Resolve(index).D;

    /// <summary>Releases a slot (value or object): it holds nothing afterwards.</summary>
    public void Release(int index) => engine.Stack[index] = default;

    /// <summary>Writes an object into a slot; unless <paramref name="boxValueType"/>, numbers go into number slots. Returns the next index.</summary>
    public int PushObject(int index, object? value, bool boxValueType = true)
    {
        if (!boxValueType)
        {
            switch (value)
            {
                case int i: return PushInt32(index, i);
                case bool b: return PushInt32(index, b ? 1 : 0);
                case float f: return PushFloat(index, f);
                case double d: return PushDouble(index, d);
                case long l: return PushInt64(index, l);
            }
        }

        engine.Stack[index] = Slot.FromObject(value is IAdaptorObject { ILInstance: { } mo } ? mo : value);
        return index + 1;
    }

    /// <summary>Writes a 32-bit integer (or bool as 1/0). Returns the next index.</summary>
    public int PushInt32(int index, int value)
    {
        engine.Stack[index] = Slot.FromInt32(value);
        return index + 1;
    }

    /// <summary>Writes a bool as 1 or 0. Returns the next index.</summary>
    public int PushBool(int index, bool value) => PushInt32(index, value ? 1 : 0);

    /// <summary>Writes a 64-bit integer. Returns the next index.</summary>
    public int PushInt64(int index, long value)
    {
        engine.Stack[index] = Slot.FromInt64(value);
        return index + 1;
    }

    /// <summary>Writes a float. Returns the next index.</summary>
    public int PushFloat(int index, float value)
    {
        engine.Stack[index] = Slot.FromFloat32(value);
        return index + 1;
    }

    /// <summary>Writes a double. Returns the next index.</summary>
    public int PushDouble(int index, double value)
    {
        engine.Stack[index] = Slot.FromFloat64(value);
        return index + 1;
    }

    /// <summary>Allocates an inline value of a bound host value type in a slot (its component slots zeroed). Returns the next index.</summary>
    public InlineValue AllocInlineValue(int index, ValueBinder binder)
    {
        var value = new InlineValue(binder);
        engine.Stack[index] = Slot.FromObject(value);
        return value;
    }

    /// <summary>The inline value in a slot (following a reference slot), or null when the slot holds something else.</summary>
    public InlineValue? ReadInlineValue(int index) => Resolve(index).O as InlineValue;

    /// <summary>The module class of a module object (or of an adaptor's module object), or null for host objects.</summary>
    public TypeDesc? GetModuleType(object? o) => o switch
    {
        ModuleObject mo => mo.Type,
        IAdaptorObject { ILInstance: { } inner } => inner.Type,
        _ => null,
    };
}
