/*
 * Moves values between evaluation slots and host objects, and reshapes slots as they are loaded
 * and stored. ToHost picks a path by the declared type's ValueKind: numbers go through Primitive,
 * which settles the boxed type, and the rest through ObjectToHost, which unwraps pointers and
 * inline values and looks for a partner the host accepts. FromHost is the way back, with ToInt64
 * reading integers. CopyOnLoad and Narrow go from slot to slot and keep value semantics and
 * integer widths right. The class holds no state.
 */
using System.Runtime.CompilerServices;
using Interpreter.Interop;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>Converts between slots and host objects, following the module type of the value.</summary>
internal static class SlotConvert
{
    /// <summary>The host object for a slot passed where the host expects <paramref name="hostType"/>.</summary>
    public static object? ToHost(in Slot slot, TypeDesc type, Type hostType, bool byRef = false)
    {
        // The declared type decides, not slot.Kind, because small integers, bool and char share
        // the Int32 kind. The casts keep the low bits: an Int32 slot of -1 read as U4 gives
        // 4294967295.
        switch (type.ValueKind)
        {
            case ValueKind.Bool: return Primitive(slot.I != 0, type, hostType);
            case ValueKind.Char: return Primitive((char)slot.I, type, hostType);
            case ValueKind.I1: return Primitive((sbyte)slot.I, type, hostType);
            case ValueKind.U1: return Primitive((byte)slot.I, type, hostType);
            case ValueKind.I2: return Primitive((short)slot.I, type, hostType);
            case ValueKind.U2: return Primitive((ushort)slot.I, type, hostType);
            case ValueKind.I4: return Primitive((int)slot.I, type, hostType);
            case ValueKind.U4: return Primitive((uint)slot.I, type, hostType);
            case ValueKind.I8: return Primitive(slot.I, type, hostType);
            case ValueKind.U8: return Primitive((ulong)slot.I, type, hostType);
            case ValueKind.R4: return Primitive(slot.Kind == SlotKind.Float32 || slot.Kind == SlotKind.Float64 ? (float)slot.D : slot.I, type, hostType);
            case ValueKind.R8: return Primitive(slot.Kind == SlotKind.Float32 || slot.Kind == SlotKind.Float64 ? slot.D : slot.I, type, hostType);
            case ValueKind.I: return Primitive((nint)slot.I, type, hostType);
            case ValueKind.U: return Primitive((nuint)slot.I, type, hostType);
            case ValueKind.ModuleStruct:
                if (slot.O is ModuleObject mo)
                {
                    // A struct passed by value is copied so that the callee cannot change the
                    // caller's; byRef hands over the object itself so that writes reach it.
                    ModuleObject value = byRef ? mo : mo.Copy();
                    return hostType.IsInterface ? mo.Type.Module!.Domain.InterfacePartner(value, hostType) : value;
                }

                return slot.O;
            default:
                return ObjectToHost(slot, hostType);
        }
    }

    private static object? ObjectToHost(in Slot slot, Type hostType)
    {
        // A managed pointer is followed once, and the object payload of its target is used.
        object? o = slot.Kind == SlotKind.Ref ? ((ManagedRef)slot.O!).Load().O : slot.O;
        if (o is InlineValue iv)
        {
            return iv.ToBoxed();
        }

        if (slot.Kind is SlotKind.Int32 or SlotKind.Int64 && o is null)
        {
            // A number where an object was expected: only a generic method over a primitive does this.
            return Convert.ChangeType(slot.I, hostType == typeof(object) ? typeof(long) : hostType);
        }

        // Reached only when the host type would reject the module object itself. An existing
        // partner that fits is preferred; an interface can still be met through the domain.
        // Failing both, the object is returned unchanged.
        if (o is ModuleObject mo && hostType != typeof(object) && !hostType.IsInstanceOfType(mo))
        {
            if (mo.Partner is { } partner && hostType.IsInstanceOfType(partner))
            {
                return partner;
            }

            if (hostType.IsInterface)
            {
                return mo.Type.Module!.Domain.InterfacePartner(mo, hostType);
            }
        }

        return o;
    }

    private static object Primitive<T>(T value, TypeDesc type, Type hostType)
        where T : struct
    {
        // A module enum is boxed as a ModuleObject with its number in a single field, which
        // ToInt64 reads back as Fields[0]. If the host asks for the enum's own HostType, the bare
        // number is enough.
        if (type.IsModuleType && type.IsEnum)
        {
            if (hostType == type.HostType)
            {
                return value;
            }

            var box = new ModuleObject(type, [FromHost(value, type.EnumUnderlying!)]);
            return box;
        }

        if (hostType.IsEnum)
        {
            return Enum.ToObject(hostType, value);
        }

        // Here the host expects no enum, for example object, so the box keeps the declared enum
        // type instead of becoming a plain number.
        if (type.HostType.IsEnum)
        {
            return Enum.ToObject(type.HostType, value);
        }

        // ChangeType checks the range, unlike the casts in ToHost: an int 300 converted to byte
        // throws OverflowException.
        if (hostType != typeof(T) && hostType.IsPrimitive && type.HostType != typeof(T))
        {
            return Convert.ChangeType(value, hostType);
        }

        return value;
    }

    /// <summary>The slot holding a host object read as a value of <paramref name="type"/>.</summary>
    public static Slot FromHost(object? o, TypeDesc type)
    {
        switch (type.ValueKind)
        {
            case ValueKind.Bool:
            case ValueKind.Char:
            case ValueKind.I1:
            case ValueKind.U1:
            case ValueKind.I2:
            case ValueKind.U2:
            case ValueKind.I4:
            case ValueKind.U4:
                // Unsigned 32-bit values keep their bits, not their sign: uint 4294967295 is
                // stored as -1, and ToHost's cast to uint restores it.
                return Slot.FromInt32((int)ToInt64(o));
            case ValueKind.I8:
            case ValueKind.U8:
            case ValueKind.I:
            case ValueKind.U:
                return Slot.FromInt64(ToInt64(o));
            case ValueKind.R4:
                // A null converts to 0 here and for R8, whereas the integer kinds throw in
                // ToInt64.
                return Slot.FromFloat32(o is float f ? f : Convert.ToSingle(o));
            case ValueKind.R8:
                return Slot.FromFloat64(o is double d ? d : Convert.ToDouble(o));
            case ValueKind.ModuleStruct:
                // A module object is copied so that the slot does not share a struct with its
                // source; an adaptor gives way to the instance it wraps.
                return Slot.FromObject(o switch
                {
                    ModuleObject mo => mo.Copy(),
                    IAdaptorObject { ILInstance: { } inner } => inner,
                    null => ModuleObject.CreateDefault(type), // a host default(T) of a module struct
                    _ => o,
                });
            case ValueKind.Void:
                return default;
            default:
                return Slot.FromObject(o is IAdaptorObject a ? a.ILInstance ?? o : o);
        }
    }

    /// <summary>
    /// Widens by the box's own type, so signed values extend their sign and uint does not. A ulong
    /// keeps its bits: its maximum becomes -1. Null throws, as unboxing null would.
    /// </summary>
    public static long ToInt64(object? o) => o switch
    {
        int i => i,
        long l => l,
        bool b => b ? 1 : 0,
        char c => c,
        byte b => b,
        sbyte sb => sb,
        short s => s,
        ushort us => us,
        uint ui => ui,
        ulong ul => (long)ul,
        nint n => n,
        nuint un => (long)un,
        ModuleObject { Type.IsEnum: true } e => e.Fields[0].I,
        Enum e => EnumBits(e),
        null => throw new NullReferenceException(),
        _ => Convert.ToInt64(o),
    };

    /// <summary>
    /// A ulong-based enum may exceed long's maximum, where Convert.ToInt64 would overflow, so it is
    /// read as unsigned and its bits are reinterpreted.
    /// </summary>
    private static long EnumBits(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.UInt64 => (long)Convert.ToUInt64(e),
        _ => Convert.ToInt64(e),
    };

    /// <summary>The object to use as the receiver of a host call, from a receiver slot.</summary>
    public static object? ReceiverOf(in Slot slot)
    {
        // Pointers are followed until a slot that is not a Ref is reached. No declared type is at
        // hand, so numbers are boxed by slot kind alone.
        switch (slot.Kind)
        {
            case SlotKind.Ref:
                return ReceiverOf(((ManagedRef)slot.O!).Load());
            case SlotKind.Object:
            case SlotKind.Empty:
                return slot.O switch
                {
                    ModuleObject { Partner: { } p } => p,
                    InlineValue iv => iv.ToBoxed(),
                    _ => slot.O,
                };
            case SlotKind.Int32:
                return (int)slot.I;
            case SlotKind.Int64:
                return slot.I;
            case SlotKind.Float32:
                return (float)slot.D;
            default:
                return slot.D;
        }
    }

    /// <summary>A value read from a location, copied when values of its type are copied on load.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slot CopyOnLoad(in Slot slot, ValueKind kind)
    {
        // Structs live behind references, so returning the slot as it is would let a change to the
        // loaded value alter the location.
        if (kind == ValueKind.ModuleStruct && slot.O is ModuleObject mo)
        {
            return Slot.FromObject(mo.Copy());
        }

        // Must come before the next test, which matches any non-null object and would not clone an
        // InlineValue.
        if (kind == ValueKind.HostStruct && slot.O is InlineValue inline)
        {
            return Slot.FromObject(inline.Clone());
        }

        if (kind == ValueKind.HostStruct && slot.O is { } box)
        {
            return Slot.FromObject(RuntimeHelpers.GetObjectValue(box));
        }

        return slot;
    }

    /// <summary>A value as stored into a location of the given kind (implicit narrowing of the evaluation stack's types).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slot Narrow(in Slot v, ValueKind kind)
    {
        // Small kinds keep their low bits and are extended again to 32: 300 stored as U1 becomes
        // 44, and 200 as I1 becomes -56.
        switch (kind)
        {
            case ValueKind.Bool:
            case ValueKind.U1: return Slot.FromInt32((byte)v.I);
            case ValueKind.I1: return Slot.FromInt32((sbyte)v.I);
            case ValueKind.I2: return Slot.FromInt32((short)v.I);
            case ValueKind.U2:
            case ValueKind.Char: return Slot.FromInt32((ushort)v.I);
            case ValueKind.I4:
            case ValueKind.U4: return v.Kind == SlotKind.Int32 ? v : Slot.FromInt32((int)v.I);
            // An Int32 payload is already sign-extended in I, so widening changes only the kind.
            case ValueKind.I8:
            case ValueKind.U8:
            case ValueKind.I:
            case ValueKind.U: return v.Kind == SlotKind.Int64 ? v : Slot.FromInt64(v.I);
            // Reads D without checking the kind, so the slot must already hold a float. The cast
            // rounds a 64-bit value to 32-bit precision.
            case ValueKind.R4: return Slot.FromFloat32((float)v.D);
            case ValueKind.R8: return v.Kind == SlotKind.Float64 ? v : Slot.FromFloat64(v.D);
            default: return v;
        }
    }
}
