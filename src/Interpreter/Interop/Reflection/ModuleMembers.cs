/*
 * Answers reflection queries on module types and carries out reflection calls on their methods.
 * Fields, Properties and Methods share Walk, which goes from the type up its base chain, takes
 * members from Declared, filters them with Matches and lets host reflection answer from the first
 * host base on. Declared builds a type's members from metadata once and caches them in the type's
 * Reflection property. Single then narrows such a list by name and signature. Invoke checks
 * arguments with CheckArgument, which also guards field writes, before the domain runs the method.
 */
using System.Reflection;
using System.Reflection.Metadata;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop.Reflection;

/// <summary>
/// The reflection members of module types (fields, properties, methods), built once per type from its
/// metadata, and the run time's rules for choosing them by binding flags and for invoking them.
/// </summary>
internal static class ModuleMembers
{
    private const BindingFlags VisibilityMask = BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Fields are not hidden by name: a derived field and an inherited one with the same name are
    /// both listed.
    /// </summary>
    public static FieldInfo[] Fields(TypeDesc type, BindingFlags flags)
        => Walk<FieldInfo>(type, flags, d => d.Fields.Select(f => ((FieldInfo)f, (f.IsPublic, f.IsStatic, f.IsPrivate))), (h, b) => h.GetFields(b), (_, _) => true);

    /// <summary>
    /// A property is hidden by name alone, so the one nearest to the queried type wins.
    /// </summary>
    public static PropertyInfo[] Properties(TypeDesc type, BindingFlags flags)
        => Walk<PropertyInfo>(type, flags, d => d.Properties.Select(p => ((PropertyInfo)p, Access(p))), (h, b) => h.GetProperties(b), (found, p) => !found.Any(r => r.Name == p.Name));

    /// <summary>
    /// A method is hidden only by one with the same name and parameter types, so inherited
    /// overloads stay visible.
    /// </summary>
    public static MethodInfo[] Methods(TypeDesc type, BindingFlags flags)
        => Walk<MethodInfo>(type, flags, d => d.Methods.Select(m => ((MethodInfo)m, (m.IsPublic, m.IsStatic, m.IsPrivate))), (h, b) => h.GetMethods(b), (found, m) => !found.Any(r => SameSignature(r, m)));

    /// <summary>
    /// The members the run time lists for the binding flags: the type's own, then those its module base
    /// classes let it inherit, then the nearest host base's; a member hidden by one already listed is left out.
    /// </summary>
    private static T[] Walk<T>(TypeDesc type, BindingFlags flags, Func<DeclaredMembers, IEnumerable<(T Member, (bool Public, bool Static, bool Private) Access)>> declared, Func<Type, BindingFlags, IEnumerable<T>> host, Func<List<T>, T, bool> unhidden)
        where T : MemberInfo
    {
        var result = new List<T>();
        // Derived types come first because hiding depends on what is already listed. DeclaredOnly
        // ends the loop after the queried type.
        for (TypeDesc? t = type; t is not null; t = (flags & BindingFlags.DeclaredOnly) != 0 ? null : t.BaseType)
        {
            if (!t.IsModuleType)
            {
                // Host reflection already includes the members inherited from further host bases,
                // so the walk ends here. ToList completes the filtering before anything is added:
                // host members are compared with the module members only, not with each other, and
                // two host indexers of the same name both survive.
                result.AddRange(host(t.HostType, flags).Where(m => unhidden(result, m)).ToList());
                break;
            }

            bool inherited = !ReferenceEquals(t, type);
            foreach ((T member, (bool isPublic, bool isStatic, bool isPrivate)) in declared(Declared(t)))
            {
                // The flag test comes first, so a member the flags exclude is not listed and
                // cannot hide a base member.
                if (Matches(isPublic, isStatic, isPrivate, inherited, flags) && unhidden(result, member))
                {
                    result.Add(member);
                }
            }
        }

        return [.. result];
    }

    /// <summary>
    /// A property is public when either accessor is, so a public getter with a private setter
    /// counts as public. Static and private are read from the getter, or from the setter if there
    /// is no getter; Declared skips properties that have neither.
    /// </summary>
    private static (bool Public, bool Static, bool Private) Access(ModulePropertyInfo p)
    {
        MethodDesc accessor = p.Getter ?? p.Setter!;
        bool isPublic = (p.Getter?.IsPublic ?? false) || (p.Setter?.IsPublic ?? false);
        return (isPublic, accessor.IsStatic, (accessor.Attributes & MethodAttributes.MemberAccessMask) == MethodAttributes.Private);
    }

    /// <summary>One member by name (and parameter types when given); more than one is ambiguous, as the run time says.</summary>
    public static T? Single<T>(IEnumerable<T> members, string name, BindingFlags flags, Type[]? types)
        where T : MemberInfo
    {
        StringComparison comparison = (flags & BindingFlags.IgnoreCase) != 0 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        T? found = null;
        foreach (T m in members)
        {
            // Null types means any signature matches, so overloads sharing the name become
            // ambiguous; an empty array asks for no parameters.
            if (!string.Equals(m.Name, name, comparison) || (types is not null && !ParametersAre(m, types)))
            {
                continue;
            }

            // The search continues after a first match just to detect a second one.
            if (found is not null)
            {
                throw new AmbiguousMatchException($"Ambiguous match found for '{m.DeclaringType} {m.Name}'.");
            }

            found = m;
        }

        return found;
    }

    /// <summary>
    /// Types must be equal in order, with no conversions considered. Members that are neither
    /// methods nor properties have no parameters and match only an empty list.
    /// </summary>
    private static bool ParametersAre(MemberInfo m, Type[] types)
    {
        ParameterInfo[] ps = m switch
        {
            MethodBase mb => mb.GetParameters(),
            PropertyInfo p => p.GetIndexParameters(),
            _ => [],
        };
        return ps.Length == types.Length && ps.Select(p => p.ParameterType).SequenceEqual(types);
    }

    /// <summary>
    /// The return type is not compared, so an override that returns a more derived type still hides
    /// the base method.
    /// </summary>
    private static bool SameSignature(MethodInfo a, MethodInfo b)
        => a.Name == b.Name && a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    private static bool Matches(bool isPublic, bool isStatic, bool isPrivate, bool inherited, BindingFlags flags)
    {
        // One flag of each pair is required: Public alone matches nothing, because neither
        // Instance nor Static is given.
        if ((flags & (isPublic ? BindingFlags.Public : BindingFlags.NonPublic)) == 0
            || (flags & (isStatic ? BindingFlags.Static : BindingFlags.Instance)) == 0)
        {
            return false;
        }

        // Private members are never inherited, and inherited static ones appear only with
        // FlattenHierarchy.
        return !inherited || (!isPrivate && (!isStatic || (flags & BindingFlags.FlattenHierarchy) != 0));
    }

    /// <summary>Calls a module method as reflection does: arguments checked, virtual methods dispatched, exceptions wrapped unless asked not to.</summary>
    public static object? Invoke(MethodDesc method, object? obj, object?[]? args, BindingFlags invokeAttr)
    {
        args ??= [];
        // A null argument array counts as empty, so it fits only a method without parameters.
        if (args.Length != method.Params.Length)
        {
            throw new TargetParameterCountException("Parameter count mismatch.");
        }

        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            // Converted values go to a new array, leaving the caller's unchanged. This runs
            // outside the try block, so a bad argument surfaces as a plain ArgumentException, not
            // wrapped.
            values[i] = CheckArgument(args[i], method.Params[i]);
        }

        MethodDesc target = method;
        InterpreterDomain domain = method.DeclaringType.Module!.Domain;
        if (method.HasThis)
        {
            // A host partner is accepted as the target and replaced by its module object, on which
            // the method then runs.
            ModuleObject self = InterpreterDomain.GetModuleObject(obj) ?? throw new TargetException("Non-static method requires a target.");
            if (!method.DeclaringType.IsAssignableFrom(self.Type))
            {
                throw new TargetException("Object does not match target type.");
            }

            // The lookup starts from the object's actual type, so calling a base method runs the
            // override; if no implementation is found, the given method runs.
            target = method.IsVirtual ? domain.Engine.FindImplementation(self.Type, method) ?? method : method;
            obj = self;
        }

        // Exceptions from the call are wrapped, as reflection callers expect. An
        // InterpreterException passes unwrapped, and so does everything else when
        // DoNotWrapExceptions is set.
        try
        {
            return domain.InvokeMethod(target, obj, values, typeof(object));
        }
        catch (Exception ex) when ((invokeAttr & BindingFlags.DoNotWrapExceptions) == 0 && ex is not InterpreterException)
        {
            throw new TargetInvocationException(ex);
        }
    }

    /// <summary>A value as the run time accepts it for a location of <paramref name="type"/> (null becomes the default of a value type), or an <see cref="ArgumentException"/>.</summary>
    public static object? CheckArgument(object? value, TypeDesc type)
    {
        if (value is null)
        {
            // For an int location null becomes 0. For module types, value types included, null is
            // returned as it is.
            return type.IsValueType && !type.IsModuleType ? Activator.CreateInstance(type.HostType) : null;
        }

        if (type.IsModuleType)
        {
            // A partner is unwrapped here, so the result is the module object itself.
            ModuleObject? mo = InterpreterDomain.GetModuleObject(value);
            if (mo is not null && type.IsAssignableFrom(mo.Type))
            {
                return mo;
            }

            // An enum also takes a boxed value of exactly its underlying type: one based on int
            // accepts a boxed int but not a boxed byte.
            if (type.IsEnum && value.GetType() == type.EnumUnderlying!.HostType)
            {
                return value;
            }

            throw Mismatch(value, type.FullName);
        }

        Type host = type.HostType;
        // A value that already fits is returned unconverted. A module object passes for a host
        // type only when ModuleAssignable agrees, because its own host class says nothing about
        // the module type's bases.
        if (host.IsInstanceOfType(value) || (value is ModuleObject mod && ModuleAssignable(mod, host)))
        {
            return value;
        }

        // A boxed int 5 for a long location becomes 5L, while a long for an int location is a
        // mismatch. GetTypeCode reports an enum's underlying code, so the IsPrimitive tests are
        // what keep enums out.
        if (host.IsPrimitive && value.GetType().IsPrimitive && Widens(Type.GetTypeCode(value.GetType()), Type.GetTypeCode(host)))
        {
            return Convert.ChangeType(value, host, System.Globalization.CultureInfo.InvariantCulture);
        }

        throw Mismatch(value, host.FullName);
    }

    /// <summary>
    /// Accepts a module object for object, for ValueType or Enum when its type is of that kind, for
    /// a type its existing partner has, or for a host interface that its type's host interfaces
    /// satisfy. The partner is only looked at, not created.
    /// </summary>
    private static bool ModuleAssignable(ModuleObject mo, Type host)
        => host == typeof(object) || (host == typeof(ValueType) && mo.Type.IsValueType) || (host == typeof(Enum) && mo.Type.IsEnum)
            || (mo.Partner is { } p && host.IsInstanceOfType(p)) || (host.IsInterface && mo.Type.Interfaces.Any(i => !i.IsModuleType && host.IsAssignableFrom(i.HostType)));

    private static ArgumentException Mismatch(object value, string? target)
    {
        // Module objects are named by their module type, so the message shows the class the module
        // author knows.
        string name = InterpreterDomain.GetModuleObject(value) is { } mo ? mo.Type.FullName : value.GetType().FullName!;
        return new ArgumentException($"Object of type '{name}' cannot be converted to type '{target}'.");
    }

    /// <summary>The run time's widening of primitive arguments in reflection calls.</summary>
    private static bool Widens(TypeCode from, TypeCode to) => from switch
    {
        TypeCode.Char => to is TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.Int32 or TypeCode.UInt64 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.SByte => to is TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.Byte => to is TypeCode.Char or TypeCode.UInt16 or TypeCode.Int16 or TypeCode.UInt32 or TypeCode.Int32 or TypeCode.UInt64 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.Int16 => to is TypeCode.Int32 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.UInt16 => to is TypeCode.UInt32 or TypeCode.Int32 or TypeCode.UInt64 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.Int32 => to is TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.UInt32 => to is TypeCode.UInt64 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
        TypeCode.Int64 or TypeCode.UInt64 => to is TypeCode.Single or TypeCode.Double,
        TypeCode.Single => to is TypeCode.Double,
        _ => false,
    };

    /// <summary>
    /// Returns only what the type itself declares; Walk adds the inherited members. The same member
    /// objects are returned on each later call for the type.
    /// </summary>
    private static DeclaredMembers Declared(TypeDesc type)
    {
        if (type.Reflection is DeclaredMembers cached)
        {
            return cached;
        }

        ModuleImage image = type.Module!;
        // The type must be loaded before its field and method lists are used below.
        image.EnsureLoaded(type);
        MetadataReader reader = image.Reader;
        TypeDefinition def = reader.GetTypeDefinition(type.Handle);
        // The type's own arguments are substituted when literal signatures are decoded; fields
        // have no method type arguments, hence the empty list.
        var ctx = new GenericContext(type.TypeArgs, []);
        var fields = new List<ModuleFieldInfo>();
        foreach (FieldDefinitionHandle fh in def.GetFields())
        {
            FieldDefinition fd = reader.GetFieldDefinition(fh);
            string name = reader.GetString(fd.Name);
            // A constant exists only in metadata, so its value is read here once and no FieldDesc
            // is looked up.
            if ((fd.Attributes & FieldAttributes.Literal) != 0)
            {
                TypeDesc literalType = fd.DecodeSignature(image.Signatures, ctx);
                object? value = ConstantOf(reader, fd.GetDefaultValue());
                // Metadata stores an enum constant as its underlying number. The round trip
                // through a slot turns that number into a value of the enum type, so GetValue does
                // not return a bare integer.
                object? boxed = literalType.IsModuleType && literalType.IsEnum
                    ? SlotConvert.ToHost(SlotConvert.FromHost(value, literalType.EnumUnderlying!), literalType, typeof(object))
                    : value;
                fields.Add(new ModuleFieldInfo(type, name, literalType, fd.Attributes, null, boxed));
                continue;
            }

            // Matching by handle ties the metadata row to the runtime field that knows the slot
            // index.
            FieldDesc desc = (fd.Attributes & FieldAttributes.Static) != 0
                ? type.StaticFields.First(f => f.Handle == fh)
                : type.GetInstanceFields().First(f => f.Handle == fh);
            fields.Add(new ModuleFieldInfo(type, name, desc.Type, fd.Attributes, desc, null));
        }

        // Keyed by handle because property accessors refer to methods that way; a property thus
        // shares the method objects that the method list shows.
        var methods = new Dictionary<MethodDefinitionHandle, ModuleMethodInfo>();
        foreach (MethodDesc m in type.Methods)
        {
            // Instance and static constructors are not listed as methods.
            if (m.Name is not ".ctor" and not ".cctor")
            {
                methods[m.Handle] = new ModuleMethodInfo(m);
            }
        }

        var properties = new List<ModulePropertyInfo>();
        foreach (PropertyDefinitionHandle ph in def.GetProperties())
        {
            PropertyDefinition pd = reader.GetPropertyDefinition(ph);
            PropertyAccessors accessors = pd.GetAccessors();
            ModuleMethodInfo? get = accessors.Getter.IsNil ? null : methods.GetValueOrDefault(accessors.Getter);
            ModuleMethodInfo? set = accessors.Setter.IsNil ? null : methods.GetValueOrDefault(accessors.Setter);
            // A property without a usable accessor could be neither read nor written, and Access
            // relies on at least one being present.
            if (get is null && set is null)
            {
                continue;
            }

            // Without a getter the type is that of the setter's last parameter, since index
            // parameters come before the value: for a setter taking (int, string) it is string.
            TypeDesc propertyType = get is not null ? get.Method.ReturnType : set!.Method.Params[^1];
            properties.Add(new ModulePropertyInfo(type, reader.GetString(pd.Name), propertyType, get, set));
        }

        var declared = new DeclaredMembers([.. fields], [.. properties], [.. methods.Values]);
        // Stored only once complete, so an exception during the build leaves no partial result in
        // the cache.
        type.Reflection = declared;
        return declared;
    }

    /// <summary>
    /// The type code stored with the constant decides how its bytes are read. A string takes the
    /// whole blob as UTF-16, with the length in bytes; a null constant falls to the default case
    /// and gives null.
    /// </summary>
    private static object? ConstantOf(MetadataReader reader, ConstantHandle handle)
    {
        Constant c = reader.GetConstant(handle);
        BlobReader br = reader.GetBlobReader(c.Value);
        return c.TypeCode switch
        {
            ConstantTypeCode.Boolean => br.ReadBoolean(),
            ConstantTypeCode.Char => br.ReadChar(),
            ConstantTypeCode.SByte => br.ReadSByte(),
            ConstantTypeCode.Byte => br.ReadByte(),
            ConstantTypeCode.Int16 => br.ReadInt16(),
            ConstantTypeCode.UInt16 => br.ReadUInt16(),
            ConstantTypeCode.Int32 => br.ReadInt32(),
            ConstantTypeCode.UInt32 => br.ReadUInt32(),
            ConstantTypeCode.Int64 => br.ReadInt64(),
            ConstantTypeCode.UInt64 => br.ReadUInt64(),
            ConstantTypeCode.Single => br.ReadSingle(),
            ConstantTypeCode.Double => br.ReadDouble(),
            ConstantTypeCode.String => br.ReadUTF16(br.Length),
            _ => null,
        };
    }

    /// <summary>
    /// The cached arrays stay inside this class, because Walk copies their elements into a new
    /// array for each query.
    /// </summary>
    private sealed record DeclaredMembers(ModuleFieldInfo[] Fields, ModulePropertyInfo[] Properties, ModuleMethodInfo[] Methods);
}
