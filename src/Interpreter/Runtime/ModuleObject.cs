using System.Runtime.CompilerServices;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// An instance of a module class, or a boxed module struct or enum, as the interpreter holds it: its
/// module type, its field slots and, for classes that derive from a host class or implement a host
/// interface, its host partner (the adaptor object host code sees).
/// </summary>
public sealed class ModuleObject : IComparable, IFormattable
{
    internal ModuleObject(TypeDesc type, Slot[] fields)
    {
        Type = type;
        Fields = fields;
    }

    /// <summary>The module type of the object.</summary>
    public TypeDesc Type { get; }

    /// <summary>The host-side partner (an adaptor object), or null.</summary>
    public object? Partner { get; set; }

    internal readonly Slot[] Fields;

    /// <summary>A module struct made as the value of a local at a frame push: the frame's serial times 65536 plus the
    /// local's index (0 for any other value). While the local still holds it, nothing else does, so a new value may be
    /// copied into it in place.</summary>
    internal long Home;

    /// <summary>The pointer at this value itself (the receiver of its methods), made once.</summary>
    internal ValueRef SelfRef => selfRef ??= new ValueRef(this);

    private ValueRef? selfRef;
    private SlotRef[]? fieldRefs;

    /// <summary>The pointer at one of the fields, made once per field.</summary>
    internal SlotRef FieldRef(int index) => (fieldRefs ??= new SlotRef[Fields.Length])[index] ??= new SlotRef(Fields, index);

    internal Dictionary<Type, object>? Proxies { get; set; }

    /// <summary>Number of instance fields.</summary>
    public int FieldCount => Fields.Length;

    /// <summary>Reads an instance field by name (for tests and tools; module code reads fields by slot).</summary>
    public object? GetFieldValue(string name)
    {
        FieldDesc f = Type.InstanceFields.First(x => x.Name == name);
        return SlotConvert.ToHost(Fields[f.Index], f.Type, TypeSystem.StorageTypeOf(f.Type));
    }

    /// <summary>Writes an instance field by name from a host value (module objects stay module objects).</summary>
    public void SetFieldValue(string name, object? value)
    {
        FieldDesc f = Type.InstanceFields.First(x => x.Name == name);
        Fields[f.Index] = SlotConvert.Narrow(SlotConvert.FromHost(value, f.Type), f.Kind);
    }

    /// <summary>A module object of <paramref name="type"/> with every field at its default value; no constructor runs.</summary>
    internal static ModuleObject CreateDefault(TypeDesc type)
    {
        type.Module?.EnsureLoaded(type);
        FieldDesc[] fields = type.InstanceFields;
        var slots = new Slot[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            slots[i] = TypeSystem.DefaultSlot(fields[i].Type);
        }

        return new ModuleObject(type, slots);
    }

    /// <summary>A copy with value semantics: nested module values and host values are copied too.</summary>
    internal ModuleObject Copy()
    {
        var slots = (Slot[])Fields.Clone();
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].O is { } o && slots[i].Kind == SlotKind.Object)
            {
                if (o is ModuleObject { Type.IsValueType: true } nested)
                {
                    slots[i].O = nested.Copy();
                }
                else if (o.GetType().IsValueType)
                {
                    slots[i].O = RuntimeHelpers.GetObjectValue(o);
                }
            }
        }

        return new ModuleObject(Type, slots);
    }

    /// <inheritdoc/>
    public override string ToString() => Type.Module!.Domain.Engine.ObjectToString(this);

    /// <summary>Formatted text (composite formats, interpolation): an enum in its format, a module <see cref="IFormattable"/> by its own method, else <see cref="ToString()"/>.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (Type.IsEnum)
        {
            return ModuleEnums.Format(Type, Fields[0].I, format);
        }

        InterpreterDomain domain = Type.Module!.Domain;
        return Type.Interfaces.Any(i => !i.IsModuleType && i.HostType == typeof(IFormattable))
            ? (string)domain.InvokeInterfaceMethod(this, typeof(IFormattable).GetMethod(nameof(IFormattable.ToString))!, [format, formatProvider])!
            : ToString();
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Type.Module!.Domain.Engine.ObjectEquals(this, obj);

    /// <summary>Host ordering of module values (a default comparer sorting a host list): the module's own comparison.</summary>
    public int CompareTo(object? obj) => Type.Module!.Domain.Engine.ObjectCompare(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => Type.Module!.Domain.Engine.ObjectHashCode(this);
}
