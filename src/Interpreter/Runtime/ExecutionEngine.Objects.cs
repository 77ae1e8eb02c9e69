/*
 * Carries out the object side of interpreted instructions: field, static and array access, boxing,
 * casts, type tests, exceptions and the basic object methods. Each operation splits between module
 * types, whose instances are ModuleObjects holding Slot fields, and host types, reached by
 * reflection and converted with SlotConvert. Access to a module static goes through
 * EnsureStaticInit first, which may run a static constructor. Casts and unboxing rely on
 * IsInstance or exact type checks and report failure through CastError. The object methods call a
 * module override through Invoke and use the Default methods when there is none.
 */
using System.Runtime.CompilerServices;
using Interpreter.Interop;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    /// <summary>
    /// Finds the ModuleObject that holds a module field. A managed reference is loaded first, and a
    /// host-side adaptor is replaced by the module instance behind it. A null target throws
    /// NullReferenceException, and an adaptor with no instance yet counts as a wrong type.
    /// </summary>
    private static ModuleObject TargetObject(in Slot s)
    {
        object? o = s.Kind == SlotKind.Ref ? ((ManagedRef)s.O!).Load().O : s.O;
        return o switch
        {
            ModuleObject mo => mo,
            IAdaptorObject { ILInstance: { } inner } => inner,
            null => throw new NullReferenceException(),
            _ => throw new InvalidCastException($"{o.GetType().FullName} is not a module object"),
        };
    }

    private static Slot LoadField(in Slot target, FieldDesc f)
    {
        if (f.HostField is null)
        {
            // A module field is read by index from the Fields array, and CopyOnLoad gets the
            // field's kind so that struct values can be treated differently from plain ones.
            return SlotConvert.CopyOnLoad(TargetObject(target).Fields[f.Index], f.Kind);
        }

        object? receiver = SlotConvert.ReceiverOf(target) ?? throw new NullReferenceException();
        return SlotConvert.FromHost(f.HostField.GetValue(receiver), f.Type);
    }

    private static ManagedRef FieldRef(in Slot target, FieldDesc f)
    {
        if (f.HostField is null)
        {
            return TargetObject(target).FieldRef(f.Index);
        }

        if (target.Kind == SlotKind.Ref)
        {
            // The reference itself is handed over rather than the value behind it: a host struct
            // read out through it could be a boxed copy, and a write to that copy would miss the
            // variable.
            return new HostFieldRef((ManagedRef)target.O!, null, f.HostField, f.Type);
        }

        return new HostFieldRef(null, SlotConvert.ReceiverOf(target) ?? throw new NullReferenceException(), f.HostField, f.Type);
    }

    private static void StoreField(in Slot target, FieldDesc f, in Slot value)
    {
        if (f.HostField is null)
        {
            // Narrowing to the field's kind keeps the slot in the form later loads expect, since
            // the evaluation stack holds small integers in a wider form.
            TargetObject(target).Fields[f.Index] = SlotConvert.Narrow(value, f.Kind);
            return;
        }

        // A host store goes through FieldRef so that a target given by reference is handled as a
        // reference, with the same null check as taking the field's address.
        FieldRef(target, f).Store(value);
    }

    private Slot LoadStatic(FieldDesc f)
    {
        if (f.HostField is not null)
        {
            // No EnsureStaticInit here: the runtime initialises host types itself when reflection
            // touches the field.
            return SlotConvert.FromHost(f.HostField.GetValue(null), f.Type);
        }

        EnsureStaticInit(f.Owner, forStaticField: true);
        return SlotConvert.CopyOnLoad(f.Owner.Statics[f.Index], f.Kind);
    }

    private ManagedRef StaticRef(FieldDesc f)
    {
        if (f.HostField is not null)
        {
            return new HostFieldRef(null, null, f.HostField, f.Type);
        }

        // Initialisation must come before the reference is made, because later loads and stores
        // through that reference do not return to this method.
        EnsureStaticInit(f.Owner, forStaticField: true);
        return f.Owner.StaticRef(f.Index);
    }

    private void StoreStatic(FieldDesc f, in Slot value)
    {
        if (f.HostField is not null)
        {
            // SetValue needs a value of the field's real CLR type, so the slot is converted to
            // FieldType and not just to the described type.
            f.HostField.SetValue(null, SlotConvert.ToHost(value, f.Type, f.HostField.FieldType));
            return;
        }

        EnsureStaticInit(f.Owner, forStaticField: true);
        f.Owner.Statics[f.Index] = SlotConvert.Narrow(value, f.Kind);
    }

    /// <summary>Runs a module type's static constructor when the access is one that triggers it.</summary>
    internal void EnsureStaticInit(TypeDesc type, bool forStaticField)
    {
        // Running returns as well as Done: a static constructor that touches its own type's
        // statics comes back here, and would otherwise start itself again without end. Such an
        // access sees the statics as they are at that moment.
        if (type.InitState == StaticInitState.Done || type.InitState == StaticInitState.Running)
        {
            return;
        }

        if (type.InitState == StaticInitState.Failed)
        {
            // A failed constructor is not run again; each later access gets a new exception around
            // the stored first error.
            throw new TypeInitializationException(type.FullName, type.InitError);
        }

        // A type marked BeforeFieldInit is initialised only by static field access, so other
        // triggers leave its state untouched and a later field access still runs the constructor.
        if (type.BeforeFieldInit && !forStaticField)
        {
            return;
        }

        MethodDesc? cctor = type.Methods.FirstOrDefault(m => m.Name == ".cctor");
        if (cctor is null)
        {
            type.InitState = StaticInitState.Done;
            return;
        }

        // The state must change before Invoke, since the check for re-entry above depends on it.
        type.InitState = StaticInitState.Running;
        try
        {
            Invoke(cctor, []);
            type.InitState = StaticInitState.Done;
        }
        catch (Exception ex) when (ex is not InterpreterException and not CallDepthExceededException)
        {
            type.InitState = StaticInitState.Failed;
            type.InitError = ex;
            throw new TypeInitializationException(type.FullName, ex);
        }
    }

    /// <summary>
    /// Creates an array in the CLR storage type chosen for the element. A negative length throws
    /// OverflowException, and zero gives an empty array.
    /// </summary>
    private static Array NewArray(TypeDesc element, int length)
    {
        if (length < 0)
        {
            throw new OverflowException("Arithmetic operation resulted in an overflow.");
        }

        Array array = Array.CreateInstance(TypeSystem.StorageTypeOf(element), length);
        // The storage type alone may not tell which module type the elements have, so it is
        // recorded here; StoreElement and IsInstance look it up again through ElementOf.
        ModuleArrays.Remember(array, element);
        if (element.ValueKind == ValueKind.ModuleStruct)
        {
            var objects = (object?[])array;
            for (int i = 0; i < length; i++)
            {
                // Struct elements are held as objects, so each position needs its own default
                // instance. Left null, an element would have no fields to read, and one shared
                // instance would make a write to one element show in all.
                objects[i] = ModuleObject.CreateDefault(element);
            }
        }

        return array;
    }

    private static ManagedRef ElementRef(object? arrayObject, int index, TypeDesc element)
    {
        var array = arrayObject as Array ?? throw new NullReferenceException();
        // The unsigned comparison rejects both ends at once: index -1 becomes 4294967295, which is
        // never below the length.
        if ((uint)index >= (uint)array.Length)
        {
            throw new IndexOutOfRangeException();
        }

        // An int[] gets the direct reference only for the I4 and U4 kinds; with another element
        // kind it takes the general reference, which carries the element type along.
        return array switch
        {
            int[] ints when element.ValueKind is ValueKind.I4 or ValueKind.U4 => new Int32ElementRef(ints, index),
            float[] floats => new Float32ElementRef(floats, index),
            _ => new ArrayElementRef(array, index, element),
        };
    }

    private static Slot LoadElement(object? arrayObject, int index, TypeDesc element)
    {
        // The common storage types skip reflection and leave the range check to the CLR array
        // access, which throws IndexOutOfRangeException. Array patterns follow CLR rules, so a
        // uint[] also matches int[], and a string[] matches object[].
        switch (arrayObject)
        {
            case int[] ia: return Slot.FromInt32(ia[index]);
            case object?[] oa: return SlotConvert.CopyOnLoad(Slot.FromObject(oa[index]), element.ValueKind);
            case double[] da: return Slot.FromFloat64(da[index]);
            case float[] fa: return Slot.FromFloat32(fa[index]);
            case long[] la: return Slot.FromInt64(la[index]);
            case byte[] ba: return Slot.FromInt32(ba[index]);
            case null: throw new NullReferenceException();
        }

        var array = (Array)arrayObject;
        if ((uint)index >= (uint)array.Length)
        {
            throw new IndexOutOfRangeException();
        }

        // The remaining host arrays go through GetValue, which boxes the element before FromHost
        // turns it into a slot.
        return SlotConvert.FromHost(array.GetValue(index), element);
    }

    private void StoreElement(object? arrayObject, int index, TypeDesc element, in Slot value)
    {
        switch (arrayObject)
        {
            case int[] ia: ia[index] = (int)value.I; return;
            case object?[] oa:
                // Null fits a reference array of whatever element type, so only a non-null value
                // is checked.
                if (value.O is not null)
                {
                    // A recorded reference element type takes precedence over the CLR type: an
                    // object[] used as storage would accept objects that the module's element type
                    // does not allow.
                    if (ModuleArrays.ElementOf(oa) is { IsValueType: false } known)
                    {
                        if (!IsInstance(value.O, known))
                        {
                            throw new ArrayTypeMismatchException();
                        }
                    }
                    else if (oa.GetType() != typeof(object[]) && !oa.GetType().GetElementType()!.IsInstanceOfType(value.O))
                    {
                        // A module object whose host partner the array takes (a module exception in an Exception[]).
                        if (value.O is ModuleObject { Partner: { } partner } && oa.GetType().GetElementType()!.IsInstanceOfType(partner))
                        {
                            // The host array cannot hold the ModuleObject itself, so its partner
                            // is stored in its place.
                            oa[index] = partner;
                            return;
                        }

                        throw new ArrayTypeMismatchException();
                    }
                }

                oa[index] = value.O;
                return;
            case double[] da: da[index] = value.D; return;
            case float[] fa: fa[index] = (float)value.D; return;
            case long[] la: la[index] = value.I; return;
            case byte[] ba: ba[index] = (byte)value.I; return;
            case null: throw new NullReferenceException();
        }

        var array = (Array)arrayObject;
        if ((uint)index >= (uint)array.Length)
        {
            throw new IndexOutOfRangeException();
        }

        Type storage = array.GetType().GetElementType()!;
        // For a host value type the array's own element type describes the value, even when the
        // instruction names another one, so that SetValue receives exactly what the array stores.
        // A module element type is kept as given.
        TypeDesc type = storage.IsValueType && !element.IsModuleType ? Domain.Types.Host(storage) : element;
        array.SetValue(SlotConvert.ToHost(value, type, storage), index);
    }

    /// <summary>
    /// Turns a stack value into the object that represents its box. Reference types pass through
    /// unchanged; UnboxRef and UnboxAny rely on the forms made here.
    /// </summary>
    internal static object? Box(in Slot v, TypeDesc type)
    {
        if (!type.IsValueType)
        {
            return v.O;
        }

        if (type.IsModuleType)
        {
            if (type.IsEnum)
            {
                // A boxed module enum is a ModuleObject whose field 0 holds the narrowed number.
                // Unboxing, comparing, formatting and hashing read that field, so this layout must
                // stay the same in all of them.
                return new ModuleObject(type, [SlotConvert.Narrow(v, type.EnumUnderlying!.ValueKind)]);
            }

            // The copy separates the box from the variable, so later changes to one do not show in
            // the other.
            return v.O is ModuleObject mo ? mo.Copy() : v.O;
        }

        return type.ValueKind switch
        {
            ValueKind.HostStruct or ValueKind.Nullable => v.O,
            _ => SlotConvert.ToHost(v, type, type.HostType),
        };
    }

    /// <summary>
    /// Gives a reference into the box rather than a copy, so writes through it change the boxed
    /// value. Module boxes must match the type exactly: an enum yields its number in field 0, a
    /// struct yields itself.
    /// </summary>
    private static ManagedRef UnboxRef(object? o, TypeDesc type)
    {
        if (o is null)
        {
            throw new NullReferenceException();
        }

        if (o is ModuleObject mo)
        {
            if (!ReferenceEquals(mo.Type, type))
            {
                throw CastError(o, type);
            }

            return mo.Type.IsEnum ? mo.FieldRef(0) : mo.SelfRef;
        }

        if (type.IsModuleType && !type.IsEnum)
        {
            throw CastError(o, type);
        }

        return new BoxRef(o, type);
    }

    /// <summary>
    /// Unboxes to a value, or acts as a cast for reference types, where null is allowed. For a
    /// value type null throws NullReferenceException, except that a nullable type takes it as
    /// empty.
    /// </summary>
    private static Slot UnboxAny(in Slot v, TypeDesc type)
    {
        object? o = v.O;
        if (!type.IsValueType)
        {
            CastClass(o, type);
            return v;
        }

        if (type.ValueKind == ValueKind.Nullable)
        {
            if (o is not null)
            {
                // Unboxing to T? checks the box as unboxing to T does.
                UnboxAny(v, type.TypeArgs[0]);
            }

            // The stack form of a nullable holds a host value, so a boxed module enum is converted
            // to its HostType first; null stays null.
            return Slot.FromObject(o is ModuleObject { Type.IsEnum: true } e ? SlotConvert.ToHost(e.Fields[0], e.Type, e.Type.HostType) : o);
        }

        if (o is null)
        {
            throw new NullReferenceException();
        }

        if (type.IsModuleType)
        {
            if (o is ModuleObject mo && ReferenceEquals(mo.Type, type))
            {
                // The struct is copied out so that changes to the result leave the box as it was,
                // while an enum's number can be returned directly.
                return type.IsEnum ? mo.Fields[0] : Slot.FromObject(mo.Copy());
            }

            if (type.IsEnum && o.GetType() == type.HostType)
            {
                return SlotConvert.FromHost(o, type);
            }

            throw CastError(o, type);
        }

        if (o is ModuleObject { Type.IsEnum: true } boxedEnum && boxedEnum.Type.HostType == type.HostType)
        {
            return boxedEnum.Fields[0];
        }

        Type actual = o.GetType();
        Type wanted = type.HostType;
        // An enum and its underlying type may stand for each other, as may two enums with the same
        // one: a boxed DayOfWeek unboxes to int because both rest on Int32. No numeric conversion
        // takes place, so a boxed int does not unbox to long.
        bool ok = actual == wanted
            || (actual.IsEnum && Enum.GetUnderlyingType(actual) == wanted)
            || (wanted.IsEnum && Enum.GetUnderlyingType(wanted) == actual)
            || (actual.IsEnum && wanted.IsEnum && Enum.GetUnderlyingType(actual) == Enum.GetUnderlyingType(wanted));
        if (!ok)
        {
            throw CastError(o, type);
        }

        // A host struct stays an object on the stack, so GetObjectValue makes a fresh box; without
        // it, changes to the unboxed value would reach the original box.
        return type.ValueKind == ValueKind.HostStruct ? Slot.FromObject(RuntimeHelpers.GetObjectValue(o)) : SlotConvert.FromHost(o, type);
    }

    private static void CastClass(object? o, TypeDesc type)
    {
        if (o is not null && !IsInstance(o, type))
        {
            throw CastError(o, type);
        }
    }

    private static InvalidCastException CastError(object o, TypeDesc type)
        => new($"Unable to cast object of type '{RuntimeNameOf(o)}' to type '{(type.IsModuleType ? type.FullName : type.HostType.ToString())}'.");

    private static string RuntimeNameOf(object o) => o is ModuleObject mo ? mo.Type.FullName : o.GetType().ToString();

    /// <summary>
    /// Decides type membership for casts, unboxing and array stores. The object must not be null;
    /// callers deal with null first. Module objects are judged by their TypeDesc, host objects by
    /// special cases and finally by the CLR.
    /// </summary>
    internal static bool IsInstance(object o, TypeDesc type)
    {
        if (type.ValueKind == ValueKind.Nullable)
        {
            // A box is a T? exactly when it is a T.
            return IsInstance(o, type.TypeArgs[0]);
        }

        if (o is ModuleObject mo)
        {
            if (type.IsModuleType)
            {
                return type.IsAssignableFrom(mo.Type);
            }

            Type host = type.HostType;
            // To the CLR a ModuleObject is just a class instance, so whether it counts as a
            // ValueType or Enum has to be answered from its description.
            if (host == typeof(object) || (host == typeof(ValueType) && mo.Type.IsValueType) || (host == typeof(Enum) && mo.Type.IsEnum))
            {
                return true;
            }

            if (type.IsAssignableFrom(mo.Type))
            {
                return true;
            }

            // The last chance is the host partner, which lets a module exception pass as a host
            // Exception type.
            return mo.Partner is not null && host.IsInstanceOfType(mo.Partner);
        }

        if (type.IsModuleType)
        {
            return o switch
            {
                IAdaptorObject { ILInstance: { } inner } => type.IsAssignableFrom(inner.Type),
                ModuleDelegate d => ReferenceEquals(d.Type, type),
                _ => false,
            };
        }

        if (o is ModuleDelegate && (type.HostType == typeof(Delegate) || type.HostType == typeof(MulticastDelegate)))
        {
            return true;
        }

        // For a recorded array the element type noted at creation decides, because arrays of
        // different module types can share one CLR type.
        if (type.Kind == TypeDescKind.Array && o is Array known && ModuleArrays.ElementOf(known) is { } element)
        {
            return known.Rank == type.Rank && ModuleArrays.ElementAssignable(type.ElementType!, element);
        }

        if (type.Kind == TypeDescKind.Array && type.ElementType!.IsModuleType && o is Array arr)
        {
            Type held = arr.GetType().GetElementType()!;
            // An array with no recorded element type is judged by its storage. For an enum a
            // primitive of equal size is enough: a uint[] passes for an array of an int-based
            // enum, both being 4 bytes wide.
            return arr.Rank == type.Rank && (held == TypeSystem.StorageTypeOf(type.ElementType)
                || (type.ElementType.IsEnum && held.IsPrimitive && System.Runtime.InteropServices.Marshal.SizeOf(held) == System.Runtime.InteropServices.Marshal.SizeOf(type.ElementType.EnumUnderlying!.HostType)));
        }

        return type.HostType.IsInstanceOfType(o);
    }

    /// <summary>
    /// Yields what the host can really throw: the exception itself or a module object's exception
    /// partner. Throwing null becomes a NullReferenceException, as the CLI does.
    /// </summary>
    private static Exception ToException(object? o) => o switch
    {
        Exception e => e,
        ModuleObject { Partner: Exception pe } => pe,
        null => new NullReferenceException(),
        _ => new InvalidProgramException($"thrown object of type {RuntimeNameOf(o)} is not an exception"),
    };

    private static Exception Rethrow(ref Frame f)
    {
        if (f.Caught is not { Count: > 0 } caught)
        {
            throw new InvalidProgramException("rethrow outside a catch handler");
        }

        // The last entry belongs to the innermost active handler, so a rethrow inside nested
        // handlers repeats the newest error.
        return caught[^1].Error;
    }

    /// <summary>The object a catch handler receives for an exception: the module object behind an adaptor, else the exception.</summary>
    internal static object ModuleViewOf(Exception e) => e is IAdaptorObject { ILInstance: { } mo } ? mo : e;

    /// <summary>
    /// A null result from CallObjectMethod means that no module method overrides ToString. An
    /// override that returns a null string still gives a slot, so the default is not used in that
    /// case. Equals and GetHashCode below work the same way.
    /// </summary>
    internal string ObjectToString(ModuleObject mo) => CallObjectMethod(mo, "ToString") is { } r ? (string)r.O! : DefaultToString(mo);

    internal bool ObjectEquals(ModuleObject mo, object? other) => CallObjectMethod(mo, "Equals", other) is { } r ? r.I != 0 : DefaultEquals(mo, other);

    internal int ObjectHashCode(ModuleObject mo) => CallObjectMethod(mo, "GetHashCode") is { } r ? (int)r.I : DefaultHashCode(mo);

    /// <summary>
    /// Compares enums by number and other objects through a module CompareTo, first the
    /// implementation of IComparable, then a matching typed one. If neither exists it throws
    /// ArgumentException.
    /// </summary>
    internal int ObjectCompare(ModuleObject mo, object? other)
    {
        Domain.CheckThread();
        if (mo.Type.IsEnum)
        {
            return ModuleEnums.Compare(mo.Type, mo.Fields[0].I, other);
        }

        MethodDesc? impl = FindImplementation(mo.Type, Domain.HostMethodDescOf(typeof(IComparable).GetMethod(nameof(IComparable.CompareTo))!));
        if (impl is not { IsModuleMethod: true })
        {
            for (TypeDesc? t = mo.Type; t is { IsModuleType: true } && impl is not { IsModuleMethod: true }; t = t.BaseType)
            {
                // Matching the end of the name also finds explicit implementations, whose metadata
                // names carry the interface as a prefix. The parameter must be the object's own
                // type or accept the other operand. The walk goes from the type to its bases and
                // stops at the first match, so the most derived method wins.
                impl = t.Methods.FirstOrDefault(m => m.Name.EndsWith("CompareTo", StringComparison.Ordinal) && m.Params.Length == 1 && m.HasThis
                    && (ReferenceEquals(m.Params[0], mo.Type) || (other is ModuleObject o && m.Params[0].IsAssignableFrom(o.Type))));
            }
        }

        if (impl is null)
        {
            throw new ArgumentException("At least one object must implement IComparable.");
        }

        // Instance methods of value types expect their receiver by reference, and those of classes
        // expect the object.
        Slot self = mo.Type.IsValueType ? Slot.FromRef(mo.SelfRef) : Slot.FromObject(mo);
        // A struct argument is passed by value, so the callee gets a copy and cannot change the
        // caller's operand.
        Slot arg = impl.Params[0].ValueKind == ValueKind.ModuleStruct && other is ModuleObject value ? Slot.FromObject(value.Copy()) : Slot.FromObject(other);
        return (int)Invoke(impl, [self, arg]).I;
    }

    /// <summary>
    /// Runs the module's override of a root object method. It returns null, without invoking
    /// anything, when the lookup finds no method or ends at a host method; the caller then applies
    /// its default.
    /// </summary>
    private Slot? CallObjectMethod(ModuleObject mo, string name, object? arg = null)
    {
        MethodDesc root = Domain.ObjectMethod(name);
        MethodDesc? impl = FindImplementation(mo.Type, root);
        if (impl is null || !impl.IsModuleMethod)
        {
            return null;
        }

        Domain.CheckThread();
        Slot self = mo.Type.IsValueType ? Slot.FromRef(mo.SelfRef) : Slot.FromObject(mo);
        // Only Equals takes an argument; for the other names arg is ignored.
        return name == "Equals" ? Invoke(impl, [self, Slot.FromObject(arg)]) : Invoke(impl, [self]);
    }

    internal static string DefaultToString(ModuleObject mo)
    {
        if (mo.Type.IsEnum)
        {
            return ModuleEnums.Format(mo.Type, mo.Fields[0].I, null);
        }

        return mo.Type.FullName;
    }

    /// <summary>
    /// Looks a constant up by its exact, case-sensitive name in the enum's metadata. A list such as
    /// "A, B" is not split, and an unknown name throws ArgumentException.
    /// </summary>
    internal static long EnumValue(TypeDesc enumType, string name)
    {
        Metadata.ModuleImage image = enumType.Module!;
        foreach (var fh in image.Reader.GetTypeDefinition(enumType.Handle).GetFields())
        {
            var fd = image.Reader.GetFieldDefinition(fh);
            // The Literal flag picks out the named constants and passes over the instance field in
            // which an enum stores its number.
            if ((fd.Attributes & System.Reflection.FieldAttributes.Literal) != 0 && image.Reader.GetString(fd.Name) == name)
            {
                return ConstantValue(image, fd);
            }
        }

        throw new ArgumentException($"Requested value '{name}' was not found.");
    }

    private static long ConstantValue(Metadata.ModuleImage image, System.Reflection.Metadata.FieldDefinition fd)
    {
        var c = image.Reader.GetConstant(fd.GetDefaultValue());
        var br = image.Reader.GetBlobReader(c.Value);
        // The type code fixes both the width read and the sign: the byte FF gives -1 as SByte but
        // 255 as Byte.
        return c.TypeCode switch
        {
            System.Reflection.Metadata.ConstantTypeCode.SByte => br.ReadSByte(),
            System.Reflection.Metadata.ConstantTypeCode.Byte => br.ReadByte(),
            System.Reflection.Metadata.ConstantTypeCode.Int16 => br.ReadInt16(),
            System.Reflection.Metadata.ConstantTypeCode.UInt16 => br.ReadUInt16(),
            System.Reflection.Metadata.ConstantTypeCode.Int32 => br.ReadInt32(),
            System.Reflection.Metadata.ConstantTypeCode.UInt32 => br.ReadUInt32(),
            System.Reflection.Metadata.ConstantTypeCode.Int64 => br.ReadInt64(),
            _ => (long)br.ReadUInt64(),
        };
    }

    internal static bool DefaultEquals(ModuleObject mo, object? other)
    {
        if (!mo.Type.IsValueType)
        {
            return ReferenceEquals(mo, other);
        }

        if (other is not ModuleObject o || !ReferenceEquals(o.Type, mo.Type))
        {
            return false;
        }

        for (int i = 0; i < mo.Fields.Length; i++)
        {
            Slot a = mo.Fields[i], b = o.Fields[i];
            if (a.Kind != b.Kind || (a.Kind is SlotKind.Object ? !Equals(a.O, b.O) : a.I != b.I))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Must follow the same split as DefaultEquals, so that values equal there get equal hashes:
    /// identity for classes, field contents for value types.
    /// </summary>
    internal static int DefaultHashCode(ModuleObject mo)
    {
        if (!mo.Type.IsValueType)
        {
            return RuntimeHelpers.GetHashCode(mo);
        }

        if (mo.Type.IsEnum)
        {
            return mo.Fields[0].I.GetHashCode();
        }

        var hash = new HashCode();
        foreach (Slot s in mo.Fields)
        {
            // A null reference adds 0, and the order of fields matters. HashCode is seeded per
            // process, so the result must not be stored or compared between runs.
            hash.Add(s.Kind == SlotKind.Object ? s.O?.GetHashCode() ?? 0 : s.I.GetHashCode());
        }

        return hash.ToHashCode();
    }
}
