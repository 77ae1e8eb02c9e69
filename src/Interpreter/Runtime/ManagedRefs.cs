using System.Reflection;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>Points at a cell of a slot array: a local, an argument, a module field or a static field.</summary>
internal sealed class SlotRef(Slot[] slots, int index) : ManagedRef
{
    public readonly Slot[] Slots = slots;
    public readonly int Index = index;
    public override Slot Load() => Slots[Index];
    public override void Store(Slot value) => Slots[Index] = value;
}

/// <summary>Points at a module value itself (the receiver of a value-type method, or an unboxed module value).</summary>
internal sealed class ValueRef(ModuleObject value) : ManagedRef
{
    public readonly ModuleObject Value = value;
    public override Slot Load() => Slot.FromObject(Value);
    public override void Store(Slot value)
    {
        if (value.O is ModuleObject source)
        {
            Array.Copy(source.Fields, Value.Fields, Value.Fields.Length);
        }
    }
}

/// <summary>Points at an element of a host array.</summary>
internal sealed class ArrayElementRef(Array array, int index, TypeDesc elementType) : ManagedRef
{
    public override Slot Load() => elementType.IsModuleType && !elementType.IsEnum
        ? Slot.FromObject(((object?[])array)[index])
        : SlotConvert.FromHost(array.GetValue(index), elementType);

    public override void Store(Slot value) => array.SetValue(SlotConvert.ToHost(value, elementType, array.GetType().GetElementType()!), index);
}

/// <summary>Points at a field of a host object, a host static field, or a field of a host value behind another pointer.</summary>
internal sealed class HostFieldRef(ManagedRef? parent, object? target, FieldInfo field, TypeDesc fieldType) : ManagedRef
{
    private object? Target => parent is null ? target : SlotConvert.ReceiverOf(parent.Load());

    public override Slot Load() => SlotConvert.FromHost(field.GetValue(Target), fieldType);

    public override void Store(Slot value)
    {
        object? owner = Target;
        field.SetValue(owner, SlotConvert.ToHost(value, fieldType, field.FieldType));
        if (parent is not null && owner is not null && owner.GetType().IsValueType)
        {
            parent.Store(Slot.FromObject(owner));
        }
    }
}

/// <summary>Points into a boxed host value (the result of unboxing without copying).</summary>
internal sealed class BoxRef(object box, TypeDesc type) : ManagedRef
{
    private object box = box;
    public override Slot Load() => SlotConvert.FromHost(box, type);
    public override void Store(Slot value) => box = SlotConvert.ToHost(value, type, type.HostType)!;
}

/// <summary>Points at an element of a multi-dimensional host array.</summary>
internal sealed class MultiArrayElementRef(Array array, int[] indices, TypeDesc elementType) : ManagedRef
{
    public override Slot Load() => elementType.IsModuleType && !elementType.IsEnum
        ? Slot.FromObject(array.GetValue(indices))
        : SlotConvert.FromHost(array.GetValue(indices), elementType);

    public override void Store(Slot value) => array.SetValue(SlotConvert.ToHost(value, elementType, array.GetType().GetElementType()!), indices);
}

/// <summary>Points at an element of an int array, without boxing.</summary>
internal sealed class Int32ElementRef(int[] array, int index) : ManagedRef
{
    public override Slot Load() => Slot.FromInt32(array[index]);
    public override void Store(Slot value) => array[index] = (int)value.I;
}

/// <summary>Points at an element of a float array, without boxing.</summary>
internal sealed class Float32ElementRef(float[] array, int index) : ManagedRef
{
    public override Slot Load() => Slot.FromFloat32(array[index]);
    public override void Store(Slot value) => array[index] = (float)value.D;
}

/// <summary>
/// A pointer at an array element that one ldelema instruction reuses (per call depth) because the pointer
/// is used up before the instruction runs again: a compound assignment or a field access on the element.
/// </summary>
internal sealed class ReusedElementRef : ManagedRef
{
    private Array array = System.Array.Empty<int>();
    private int index;
    private TypeDesc element = null!;

    public ReusedElementRef Aim(Array target, int at, TypeDesc elementType)
    {
        array = target;
        index = at;
        element = elementType;
        return this;
    }

    public override Slot Load() => array switch
    {
        int[] ints => Slot.FromInt32(ints[index]),
        float[] floats => Slot.FromFloat32(floats[index]),
        _ => element.IsModuleType && !element.IsEnum
            ? Slot.FromObject(((object?[])array)[index])
            : SlotConvert.FromHost(array.GetValue(index), element),
    };

    public override void Store(Slot value)
    {
        switch (array)
        {
            case int[] ints: ints[index] = (int)value.I; break;
            case float[] floats: floats[index] = (float)value.D; break;
            default: array.SetValue(SlotConvert.ToHost(value, element, array.GetType().GetElementType()!), index); break;
        }
    }
}

/// <summary>The reused pointers of one ldelema instruction, one per call depth, with the element type it names.</summary>
internal sealed class ElementRefSite(TypeDesc element)
{
    private ReusedElementRef?[] byDepth = [];

    public TypeDesc Element { get; } = element;

    public ReusedElementRef At(int depth)
    {
        if (depth >= byDepth.Length)
        {
            System.Array.Resize(ref byDepth, Math.Max(depth + 1, byDepth.Length * 2));
        }

        return byDepth[depth] ??= new ReusedElementRef();
    }
}
