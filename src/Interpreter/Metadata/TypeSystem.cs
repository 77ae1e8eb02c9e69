/*
 * Creates descriptors on first request and returns the cached one afterwards, which is what lets
 * the interpreter compare types by reference. Host describes real run-time types and fills in
 * their element, arguments and base recursively; ArrayOf, ByRef and Pointer build on an existing
 * descriptor. HostGeneric closes a host generic over interpreter types, using HostArguments to
 * pick host types that stand in for module types. KindOfHost and DefaultSlot then settle how
 * values of a type are held and what a new location contains.
 */
using System.Reflection;
using Interpreter.Runtime;

namespace Interpreter.Metadata;

/// <summary>
/// Owns the descriptors of host types, arrays, pointers and host generic types instantiated over
/// module types, so that each distinct type has exactly one descriptor.
/// </summary>
internal sealed class TypeSystem
{
    private readonly Dictionary<Type, TypeDesc> hostTypes = [];
    /// <summary>
    /// Holds only instantiations that involve a module type; the others are found in hostTypes
    /// under their real closed type.
    /// </summary>
    private readonly Dictionary<TypeListKey, TypeDesc> hostGenerics = [];
    /// <summary>
    /// The tuple compares its descriptor by reference, since TypeDesc does not override equality.
    /// </summary>
    private readonly Dictionary<(TypeDesc, int), TypeDesc> arrays = [];
    private readonly Dictionary<TypeDesc, TypeDesc> byRefs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeDesc, TypeDesc> pointers = new(ReferenceEqualityComparer.Instance);

    public TypeDesc Void => Host(typeof(void));
    public TypeDesc Object => Host(typeof(object));
    public TypeDesc Int32 => Host(typeof(int));
    public TypeDesc String => Host(typeof(string));

    public TypeDesc Host(Type type)
    {
        if (hostTypes.TryGetValue(type, out TypeDesc? found))
        {
            return found;
        }

        // A module type's type object leads back to the descriptor it was made for. Describing it
        // as a host type would give the module type a second identity.
        if (type is ModuleTypeObject mto)
        {
            return mto.Descriptor;
        }

        string ns = type.Namespace ?? "";
        var desc = new TypeDesc(TypeDescKind.Host, type, type.Name, ns)
        {
            FullName = type.FullName ?? type.Name,
            IsValueType = type.IsValueType,
            IsEnum = type.IsEnum,
            IsInterface = type.IsInterface,
            ValueKind = KindOfHost(type),
        };
        // Stored before the element, arguments and base are filled in, because those calls can
        // come back to this type. For class Node : Base<Node>, describing the base asks for Node
        // again and must find this entry, or the recursion would not end.
        hostTypes[type] = desc;
        if (type.IsArray)
        {
            desc.ElementType = Host(type.GetElementType()!);
            desc.Rank = type.GetArrayRank();
        }
        else if (type.IsByRef || type.IsPointer)
        {
            desc.ElementType = Host(type.GetElementType()!);
        }

        // False for an open definition such as List<>, whose TypeArgs therefore stay empty.
        if (type.IsConstructedGenericType)
        {
            desc.TypeArgs = [.. type.GetGenericArguments().Select(Host)];
        }

        if (type.BaseType is not null)
        {
            desc.BaseTypeValue = Host(type.BaseType);
        }

        return desc;
    }

    /// <summary>A host generic type definition closed over interpreter descriptors.</summary>
    public TypeDesc HostGeneric(Type definition, TypeDesc[] args)
    {
        // With no module type anywhere in the arguments the real closed type exists, so its
        // ordinary descriptor is used and typeof(List<int>) and a decoded List<int> meet in the
        // same object.
        if (args.All(a => !IsModuleRelated(a)))
        {
            return Host(definition.MakeGenericType([.. args.Select(a => a.HostType)]));
        }

        // The key and the descriptor both keep this array, so the caller must not change it
        // afterwards.
        var key = new TypeListKey(definition, args);
        if (hostGenerics.TryGetValue(key, out TypeDesc? found))
        {
            return found;
        }

        // Only module structs take this branch. A nullable module enum goes on below and is closed
        // over its integer type, for example as Nullable<int>. Here HostType stays the open
        // Nullable<> and the argument is found in TypeArgs.
        if (definition == typeof(Nullable<>) && args[0].ValueKind == ValueKind.ModuleStruct)
        {
            // A nullable module struct: held as the module value or null, like every nullable.
            var nullable = new TypeDesc(TypeDescKind.Host, typeof(Nullable<>), "Nullable`1", "System")
            {
                FullName = "System.Nullable`1[[" + args[0].FullName + "]]",
                IsValueType = true,
                ValueKind = ValueKind.Nullable,
                TypeArgs = args,
            };
            hostGenerics[key] = nullable;
            return nullable;
        }

        // Different instantiations can share one host type: List<Card> and List<Deck> over module
        // classes both close to List<ModuleObject>. They are told apart by their descriptors and
        // TypeArgs, not by HostType.
        Type closed = definition.MakeGenericType(HostArguments(definition.GetGenericArguments(), args));
        // The descriptor of the closed host type supplies the value kind and base type, which do
        // not depend on which module type was meant.
        TypeDesc shape = Host(closed);
        var desc = new TypeDesc(TypeDescKind.Host, closed, closed.Name, closed.Namespace ?? "")
        {
            FullName = definition.FullName + "[" + string.Join(",", args.Select(a => "[" + a.FullName + "]")) + "]",
            IsValueType = closed.IsValueType,
            IsInterface = closed.IsInterface,
            ValueKind = shape.ValueKind,
            TypeArgs = args,
            BaseTypeValue = shape.BaseTypeValue,
        };
        hostGenerics[key] = desc;
        return desc;
    }

    public TypeDesc ArrayOf(TypeDesc element, int rank)
    {
        if (arrays.TryGetValue((element, rank), out TypeDesc? found))
        {
            return found;
        }

        Type elementHost = StorageTypeOf(element);
        // MakeArrayType() and MakeArrayType(1) are different types: the first is the vector T[],
        // the second the general array T[*].
        Type host = rank == 1 ? elementHost.MakeArrayType() : elementHost.MakeArrayType(rank);
        var desc = new TypeDesc(TypeDescKind.Array, host, element.Name + (rank == 1 ? "[]" : $"[{new string(',', rank - 1)}]"), element.Namespace)
        {
            ElementType = element,
            Rank = rank,
            ValueKind = ValueKind.Object,
            BaseTypeValue = Host(typeof(Array)),
        };
        // The suffix is whatever Name has beyond the element's name: element "Card" with rank 2
        // has the name "Card[,]", so "[,]" is appended to "Game.Card".
        desc.FullName = element.FullName + desc.Name[element.Name.Length..];
        arrays[(element, rank)] = desc;
        return desc;
    }

    public TypeDesc ByRef(TypeDesc element)
    {
        if (!byRefs.TryGetValue(element, out TypeDesc? found))
        {
            found = new TypeDesc(TypeDescKind.ByRef, StorageTypeOf(element).MakeByRefType(), element.Name + "&", element.Namespace)
            {
                ElementType = element,
                ValueKind = ValueKind.ByRef,
                FullName = element.FullName + "&",
            };
            byRefs[element] = found;
        }

        return found;
    }

    public TypeDesc Pointer(TypeDesc element)
    {
        if (!pointers.TryGetValue(element, out TypeDesc? found))
        {
            // HostType is IntPtr for every element type; what is pointed at is known only from
            // ElementType and the names.
            found = new TypeDesc(TypeDescKind.Pointer, typeof(IntPtr), element.Name + "*", element.Namespace)
            {
                ElementType = element,
                ValueKind = ValueKind.Pointer,
                FullName = element.FullName + "*",
            };
            pointers[element] = found;
        }

        return found;
    }

    /// <summary>The host type that stores values of <paramref name="type"/> in host arrays and collections.</summary>
    /// <remarks>
    /// Module classes, structs and interfaces are <see cref="ModuleObject"/> to host code (a module <c>List&lt;Card&gt;</c>
    /// is a host <c>List&lt;ModuleObject&gt;</c>, a <c>Comparison&lt;Card&gt;</c> a <c>Comparison&lt;ModuleObject&gt;</c>);
    /// module enums are their underlying integer type; module delegates are objects.
    /// </remarks>
    public static Type StorageTypeOf(TypeDesc type) => type.IsModuleType
        ? (type.IsEnum ? type.HostType : type.IsDelegate ? typeof(object) : typeof(ModuleObject))
        : type.HostType;

    /// <summary>Host types that stand for <paramref name="args"/> as arguments of the given generic parameters.</summary>
    public static Type[] HostArguments(Type[] parameters, IReadOnlyList<TypeDesc> args)
    {
        var result = new Type[args.Count];
        for (int i = 0; i < args.Count; i++)
        {
            // An argument without a matching parameter is treated as unconstrained.
            result[i] = HostArgument(i < parameters.Length ? parameters[i] : null, args[i]);
        }

        return result;
    }

    private static Type HostArgument(Type? parameter, TypeDesc arg)
    {
        if (!arg.IsModuleType)
        {
            return arg.HostType;
        }

        Type plain = StorageTypeOf(arg);
        if (parameter is null || Satisfies(parameter, plain))
        {
            return plain;
        }

        // Reached for a constraint such as "where T : struct, Enum": the underlying int is a value
        // type but not an Enum, so an enum type chosen by the underlying type takes its place.
        if (arg.IsEnum)
        {
            return EnumStandIns.For(arg.HostType);
        }

        // A constraint such as "where T : IAsyncStateMachine": stand in with the host base or a host interface.
        var candidates = new List<Type>();
        // The host base class goes ahead of the interfaces, so it wins when both satisfy the
        // constraint.
        if (arg.HostBaseClass is { } hostBase)
        {
            candidates.Add(hostBase);
        }

        candidates.AddRange(arg.Interfaces.Where(i => !i.IsModuleType).Select(i => i.HostType));
        foreach (Type candidate in candidates)
        {
            if (Satisfies(parameter, candidate))
            {
                return candidate;
            }
        }

        // Nothing fits, so the storage type is returned and MakeGenericType is left to accept or
        // reject it.
        return plain;
    }

    /// <summary>
    /// A constraint that itself mentions generic parameters, as in "where T :
    /// IComparable&lt;T&gt;", counts as met, because it cannot be tested against a candidate until
    /// it is closed.
    /// </summary>
    private static bool Satisfies(Type parameter, Type candidate)
    {
        GenericParameterAttributes attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 && !candidate.IsValueType)
        {
            return false;
        }

        return parameter.GetGenericParameterConstraints().All(c => c.ContainsGenericParameters || c.IsAssignableFrom(candidate));
    }

    /// <summary>
    /// Looks through arguments and elements at any depth: List&lt;Card[]&gt; is module related
    /// because its argument's element is a module type.
    /// </summary>
    private static bool IsModuleRelated(TypeDesc t) => t.IsModuleType || t.TypeArgs.Any(IsModuleRelated) || (t.ElementType is not null && IsModuleRelated(t.ElementType));

    internal static ValueKind KindOfHost(Type type)
    {
        // Void is a value type to reflection and would otherwise come out as HostStruct.
        if (type == typeof(void))
        {
            return ValueKind.Void;
        }

        // By-refs and pointers need their own tests, since they have no type code and are not
        // value types, and would end as Object.
        if (type.IsByRef)
        {
            return ValueKind.ByRef;
        }

        if (type.IsPointer || type.IsFunctionPointer)
        {
            return ValueKind.Pointer;
        }

        // An enum is held like its underlying integer: DayOfWeek gives I4.
        if (type.IsEnum)
        {
            return KindOfHost(Enum.GetUnderlyingType(type));
        }

        // The guarded arms run in order, and the special value types must precede HostStruct:
        // Span<int> is RefStruct, int? is Nullable, while decimal falls through to HostStruct. An
        // open struct definition other than Nullable<> becomes Object, so DefaultSlot gives null
        // instead of trying to create a value of an open type.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => ValueKind.Bool,
            TypeCode.Char => ValueKind.Char,
            TypeCode.SByte => ValueKind.I1,
            TypeCode.Byte => ValueKind.U1,
            TypeCode.Int16 => ValueKind.I2,
            TypeCode.UInt16 => ValueKind.U2,
            TypeCode.Int32 => ValueKind.I4,
            TypeCode.UInt32 => ValueKind.U4,
            TypeCode.Int64 => ValueKind.I8,
            TypeCode.UInt64 => ValueKind.U8,
            TypeCode.Single => ValueKind.R4,
            TypeCode.Double => ValueKind.R8,
            _ when type == typeof(IntPtr) => ValueKind.I,
            _ when type == typeof(UIntPtr) => ValueKind.U,
            _ when type.IsByRefLike => ValueKind.RefStruct,
            _ when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>) => ValueKind.Nullable,
            _ when type.IsValueType && !type.IsGenericTypeDefinition => ValueKind.HostStruct,
            _ => ValueKind.Object,
        };
    }

    /// <summary>The value a fresh location of <paramref name="type"/> holds.</summary>
    public static Slot DefaultSlot(TypeDesc type) => type.ValueKind switch
    {
        ValueKind.Bool or ValueKind.Char or ValueKind.I1 or ValueKind.U1 or ValueKind.I2 or ValueKind.U2 or ValueKind.I4 or ValueKind.U4 => Slot.FromInt32(0),
        ValueKind.I8 or ValueKind.U8 or ValueKind.I or ValueKind.U or ValueKind.Pointer => Slot.FromInt64(0),
        ValueKind.R4 => Slot.FromFloat32(0),
        ValueKind.R8 => Slot.FromFloat64(0),
        ValueKind.ModuleStruct => Slot.FromObject(ModuleObject.CreateDefault(type)),
        ValueKind.HostStruct => Slot.FromObject(RuntimeHelpers2.DefaultOf(type.HostType)),
        _ => Slot.FromObject(null),
    };

    /// <summary>
    /// Equality is written by hand because the generated version would compare the Args arrays by
    /// reference, and a newly decoded argument list would never find its entry.
    /// </summary>
    private readonly record struct TypeListKey(Type Definition, TypeDesc[] Args)
    {
        /// <summary>
        /// Arguments are compared by position and by descriptor identity, so the lookup relies on
        /// each argument being the cached descriptor of its type.
        /// </summary>
        public bool Equals(TypeListKey other) => Definition == other.Definition && Args.AsSpan().SequenceEqual(other.Args);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(Definition);
            // Hashes the same parts in the same order as Equals compares them, so equal keys get
            // equal hashes.
            foreach (TypeDesc a in Args)
            {
                hash.Add(a);
            }

            return hash.ToHashCode();
        }
    }
}
