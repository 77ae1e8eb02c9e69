/*
 * Opens a module's bytes and builds the descriptors by which the interpreter knows its types,
 * methods and fields. The constructor indexes type names; GetTypeDefinition then makes one bare
 * descriptor per type and argument list, and EnsureLoaded fills in its base, interfaces, fields,
 * methods and static slots later, so types may refer to each other freely. When the domain's
 * RunsCompiled rule selects a type, CompiledType maps it to a host type and the lookups return
 * host descriptors instead. The caches are plain dictionaries filled on demand without locking.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Interpreter.Runtime;

namespace Interpreter.Metadata;

/// <summary>One loaded module image: its metadata, its types and the resolution of its tokens.</summary>
internal sealed partial class ModuleImage
{
    /// <summary>
    /// One descriptor per handle and argument list. Static slots live on the descriptor, so a
    /// second one for the same type would split its static state.
    /// </summary>
    private readonly Dictionary<(TypeDefinitionHandle, TypeListKey), TypeDesc> typeInstances = [];
    private readonly Dictionary<TypeReferenceHandle, TypeDesc> typeRefs = [];
    /// <summary>
    /// Keyed by full name in reflection's form, with + before a nested name, so the same string
    /// also serves Assembly.GetType.
    /// </summary>
    private readonly Dictionary<string, TypeDefinitionHandle> typesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(MethodDesc, TypeListKey), MethodDesc> methodInstances = [];
    /// <summary>
    /// Each entry holds the methods of that name declared by that very type, or its constructors
    /// for ".ctor".
    /// </summary>
    private readonly Dictionary<(Type, string), MemberInfo[]> hostMembers = [];
    /// <summary>
    /// Kept in a field because Reader works on memory this object owns, and field data and method
    /// bodies are read from it later.
    /// </summary>
    private readonly PEReader pe;
    /// <summary>
    /// A null value records that the type is interpreted, so the rule is asked once per type.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, Type?> compiledTypes = [];
    private readonly Dictionary<MethodDefinitionHandle, MethodDesc> compiledMethods = [];
    /// <summary>
    /// Set by CompiledType when it meets the first type that runs compiled; CompiledMethod depends
    /// on that having happened.
    /// </summary>
    private System.Reflection.Assembly? compiledAssembly;

    public ModuleImage(InterpreterDomain domain, byte[] image, MetadataReaderProvider? symbols)
    {
        Domain = domain;
        pe = new PEReader(new MemoryStream(image, writable: false));
        Reader = pe.GetMetadataReader();
        Symbols = symbols?.GetMetadataReader();
        Signatures = new SignatureTypeProvider(this);
        // TypeNameOf reads through Reader, so this loop has to follow its assignment.
        foreach (TypeDefinitionHandle h in Reader.TypeDefinitions)
        {
            typesByName[TypeNameOf(h)] = h;
        }

        Name = Reader.GetString(Reader.GetAssemblyDefinition().Name);
    }

    public InterpreterDomain Domain { get; }
    public MetadataReader Reader { get; }
    public MetadataReader? Symbols { get; }
    public SignatureTypeProvider Signatures { get; }
    public TypeSystem Types => Domain.Types;
    public string Name { get; }
    /// <summary>
    /// Types that run compiled are left out, as they have no module descriptor.
    /// </summary>
    public IEnumerable<TypeDefinitionHandle> TypeHandles => typesByName.Values.Where(h => CompiledType(h) is null);

    /// <summary>
    /// For a type that runs compiled the result is false although the handle has been set, so
    /// callers must go by the result.
    /// </summary>
    public bool TryGetType(string fullName, out TypeDefinitionHandle handle) => typesByName.TryGetValue(fullName, out handle) && CompiledType(handle) is null;

    /// <summary>The compiled type that a type of this image stands for when the domain runs it compiled, or null.</summary>
    public Type? CompiledType(TypeDefinitionHandle handle)
    {
        if (Domain.Options.RunsCompiled is not { } rule)
        {
            return null;
        }

        if (!compiledTypes.TryGetValue(handle, out Type? type))
        {
            TypeDefinition def = Reader.GetTypeDefinition(handle);
            string name = TypeNameOf(handle);
            // A nested type follows its declaring type: if Outer runs compiled, so does
            // Outer+Inner, whatever the rule says about it. Otherwise the rule decides by full
            // name.
            bool compiled = (def.IsNested && CompiledType(def.GetDeclaringType()) is not null) || rule(name);
            compiledAssembly ??= compiled ? Domain.ResolveAssembly(new System.Reflection.AssemblyName(Name)) : null;
            // A selected type that the compiled assembly lacks throws here, before anything is
            // cached for it.
            type = compiled ? compiledAssembly!.GetType(name, throwOnError: true) : null;
            compiledTypes[handle] = type;
        }

        return type;
    }

    /// <summary>The host descriptor of a method or constructor of a compiled type, by its token.</summary>
    private MethodDesc CompiledMethod(MethodDefinitionHandle handle)
    {
        if (!compiledMethods.TryGetValue(handle, out MethodDesc? m))
        {
            // The image's token is used directly on the compiled assembly, which works only if
            // both number their methods alike. CompiledType must have run for the owner first, so
            // that compiledAssembly is set.
            System.Reflection.MethodBase mb = compiledAssembly!.ManifestModule.ResolveMethod(MetadataTokens.GetToken(handle))!;
            m = mb is System.Reflection.MethodInfo mi ? Domain.HostMethodDescOf(mi) : Domain.HostMethodDesc(mb);
            compiledMethods[handle] = m;
        }

        return m;
    }

    /// <summary>
    /// Recurses outwards, since only the outermost type's row carries the namespace: Inner inside
    /// Outer in N gives N.Outer+Inner.
    /// </summary>
    public string TypeNameOf(TypeDefinitionHandle h)
    {
        TypeDefinition def = Reader.GetTypeDefinition(h);
        string name = Reader.GetString(def.Name);
        if (def.IsNested)
        {
            return TypeNameOf(def.GetDeclaringType()) + "+" + name;
        }

        string ns = Reader.GetString(def.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// The descriptor of a module type, instantiated over <paramref name="args"/> when it is generic; no
    /// arguments give a generic type over <see cref="object"/> (its definition as reflection lists it).
    /// Arguments that do not match the type's generic parameters are a broken image.
    /// </summary>
    public TypeDesc GetTypeDefinition(TypeDefinitionHandle handle, TypeDesc[] args)
    {
        if (CompiledType(handle) is { } compiled)
        {
            return args.Length == 0 ? Types.Host(compiled) : Types.HostGeneric(compiled, args);
        }

        TypeDefinition def = Reader.GetTypeDefinition(handle);
        int arity = def.GetGenericParameters().Count;
        // An empty list for a generic type is allowed and becomes object for each parameter, so a
        // two-parameter type gets [object, object]. Another wrong count throws.
        if (args.Length != arity)
        {
            if (args.Length != 0)
            {
                throw new BadImageFormatException($"{Name}: type {TypeNameOf(handle)} has {arity} generic parameters but is instantiated with {args.Length} arguments");
            }

            args = [.. Enumerable.Repeat(Types.Object, arity)];
        }

        // Built after the defaults are filled in, so asking with no arguments and asking with
        // object explicitly reach the same descriptor.
        var key = (handle, new TypeListKey(args));
        if (typeInstances.TryGetValue(key, out TypeDesc? found))
        {
            return found;
        }

        string fullName = TypeNameOf(handle);
        string ns = def.IsNested ? "" : Reader.GetString(def.Namespace);
        // The host sees an instance of a module type as object; enums replace this host type
        // below.
        var desc = new TypeDesc(TypeDescKind.Module, typeof(object), Reader.GetString(def.Name), ns)
        {
            Module = this,
            Handle = handle,
            TypeArgs = args,
            IsInterface = (def.Attributes & TypeAttributes.Interface) != 0,
            IsAbstract = (def.Attributes & TypeAttributes.Abstract) != 0,
            BeforeFieldInit = (def.Attributes & TypeAttributes.BeforeFieldInit) != 0,
            FullName = args.Length == 0 ? fullName : fullName + "[" + string.Join(",", args.Select(a => "[" + a.FullName + "]")) + "]",
            ValueKind = ValueKind.Object,
        };
        if (def.IsNested)
        {
            TypeDefinitionHandle outer = def.GetDeclaringType();
            // Climbs to the outermost type, whose namespace the nested one reports.
            while (Reader.GetTypeDefinition(outer).IsNested)
            {
                outer = Reader.GetTypeDefinition(outer).GetDeclaringType();
            }

            // Done before the enum, value type and delegate flags are set, because WithNamespace
            // does not copy them.
            desc = WithNamespace(desc, Reader.GetString(Reader.GetTypeDefinition(outer).Namespace));
        }

        string baseName = BaseNameOf(def);
        if (baseName == "System.Enum")
        {
            desc.IsEnum = true;
            desc.IsValueType = true;
            foreach (FieldDefinitionHandle fh in def.GetFields())
            {
                FieldDefinition f = Reader.GetFieldDefinition(fh);
                // An enum's single instance field holds its value, while its constants are static.
                // That field's type therefore gives the underlying integer, and with it the host
                // type and value kind.
                if ((f.Attributes & FieldAttributes.Static) == 0)
                {
                    TypeDesc underlying = f.DecodeSignature(Signatures, GenericContext.Empty);
                    desc.EnumUnderlying = underlying;
                    desc.HostType = underlying.HostType;
                    desc.ValueKind = underlying.ValueKind;
                }
            }
        }
        else if (baseName == "System.ValueType")
        {
            desc.IsValueType = true;
            desc.ValueKind = ValueKind.ModuleStruct;
        }

        desc.IsDelegate = baseName == "System.MulticastDelegate";
        // Stored before base and members are resolved, so a type that refers to itself finds this
        // descriptor when EnsureLoaded runs.
        typeInstances[key] = desc;
        return desc;
    }

    /// <summary>
    /// Builds a new descriptor with another namespace. A property set in GetTypeDefinition's
    /// initializer must be copied here too, or nested types lose it.
    /// </summary>
    private static TypeDesc WithNamespace(TypeDesc d, string ns)
    {
        var copy = new TypeDesc(TypeDescKind.Module, d.HostType, d.Name, ns)
        {
            Module = d.Module,
            Handle = d.Handle,
            TypeArgs = d.TypeArgs,
            IsInterface = d.IsInterface,
            IsAbstract = d.IsAbstract,
            BeforeFieldInit = d.BeforeFieldInit,
            FullName = d.FullName,
            ValueKind = d.ValueKind,
        };
        return copy;
    }

    /// <summary>
    /// Gives the base type's name as text without resolving it, so classifying a type does not
    /// create descriptors for its bases. No base, or a generic instantiation as base, gives an
    /// empty string, which matches none of the special names.
    /// </summary>
    private string BaseNameOf(TypeDefinition def)
    {
        EntityHandle b = def.BaseType;
        if (b.IsNil)
        {
            return "";
        }

        return b.Kind switch
        {
            HandleKind.TypeReference => SignatureTextProvider.Instance.GetTypeFromReference(Reader, (TypeReferenceHandle)b, 0),
            HandleKind.TypeDefinition => SignatureTextProvider.Instance.GetTypeFromDefinition(Reader, (TypeDefinitionHandle)b, 0),
            _ => "",
        };
    }

    /// <summary>Fills in base type, interfaces, fields and methods of a module type on first use.</summary>
    public void EnsureLoaded(TypeDesc type)
    {
        if (type.Loaded)
        {
            return;
        }

        // Set before the work starts, because resolving the base, interfaces or signatures can
        // lead back to this type; the nested call then returns at once instead of recursing
        // without end. Until the outer call finishes, the members are only partly filled.
        type.Loaded = true;
        TypeDefinition def = Reader.GetTypeDefinition(type.Handle);
        var ctx = new GenericContext(type.TypeArgs, []);
        if (!def.BaseType.IsNil)
        {
            type.BaseTypeValue = ResolveType(def.BaseType, ctx);
        }

        var interfaces = new List<TypeDesc>();
        foreach (InterfaceImplementationHandle ih in def.GetInterfaceImplementations())
        {
            TypeDesc i = ResolveType(Reader.GetInterfaceImplementation(ih).Interface, ctx);
            interfaces.Add(i);
            if (!i.IsModuleType)
            {
                // The interfaces that this one extends are added as well, so the list is
                // flattened; those already present are skipped.
                interfaces.AddRange(i.HostType.GetInterfaces().Select(Types.Host).Where(x => !interfaces.Contains(x)));
            }
            else
            {
                interfaces.AddRange(i.Interfaces.Where(x => !interfaces.Contains(x)));
            }
        }

        if (type.BaseTypeValue is { IsModuleType: true } moduleBase)
        {
            interfaces.AddRange(moduleBase.Interfaces.Where(x => !interfaces.Contains(x)));
        }

        type.InterfacesValue = [.. interfaces];

        var instanceFields = new List<FieldDesc>();
        if (type.BaseTypeValue is { IsModuleType: true } b)
        {
            // The base has to be loaded first, since its fields form the start of this type's
            // instance layout.
            b.Module!.EnsureLoaded(b);
            instanceFields.AddRange(b.InstanceFields);
        }

        var staticFields = new List<FieldDesc>();
        foreach (FieldDefinitionHandle fh in def.GetFields())
        {
            FieldDefinition f = Reader.GetFieldDefinition(fh);
            bool isStatic = (f.Attributes & FieldAttributes.Static) != 0;
            // Constants have no storage, so they get neither a descriptor nor a slot; FindField
            // reports them as constant or absent.
            if (isStatic && (f.Attributes & FieldAttributes.Literal) != 0)
            {
                continue;
            }

            var fd = new FieldDesc(type, Reader.GetString(f.Name), f.DecodeSignature(Signatures, ctx), isStatic) { Handle = fh, IsPublic = (f.Attributes & FieldAttributes.FieldAccessMask) == FieldAttributes.Public };
            if (isStatic)
            {
                // Static indexes count only this type's own fields and match the positions in
                // Statics.
                fd.Index = staticFields.Count;
                staticFields.Add(fd);
            }
            else
            {
                // Numbering continues after the inherited fields: with two in the base, the first
                // one declared here gets index 2. A base field thus keeps its index in derived
                // types.
                fd.Index = instanceFields.Count;
                instanceFields.Add(fd);
            }
        }

        type.InstanceFields = [.. instanceFields];
        type.StaticFields = [.. staticFields];

        var methods = new List<MethodDesc>();
        foreach (MethodDefinitionHandle mh in def.GetMethods())
        {
            methods.Add(CreateMethod(type, mh, ctx));
        }

        type.MethodsValue = [.. methods];
        // The slots belong to this descriptor, so Box<int> and Box<string> each have their own
        // static fields.
        type.Statics = new Slot[staticFields.Count];
        for (int i = 0; i < staticFields.Count; i++)
        {
            // Fields start at their type's default value, before module code has run.
            type.Statics[i] = TypeSystem.DefaultSlot(staticFields[i].Type);
        }
    }

    private MethodDesc CreateMethod(TypeDesc owner, MethodDefinitionHandle mh, GenericContext ctx)
    {
        MethodDefinition md = Reader.GetMethodDefinition(mh);
        int arity = md.GetGenericParameters().Count;
        var m = new MethodDesc(owner, Reader.GetString(md.Name))
        {
            Module = this,
            Handle = mh,
            Attributes = md.Attributes,
            GenericParameterCount = arity,
        };
        // The method's own generic parameters stand as object until InstantiateMethod closes them,
        // while the owner's arguments are already the real ones.
        ApplySignature(m, md, new GenericContext(ctx.TypeArguments, [.. Enumerable.Repeat(Types.Object, arity)]));
        return m;
    }

    private void ApplySignature(MethodDesc m, MethodDefinition md, GenericContext ctx)
    {
        MethodSignature<TypeDesc> sig = md.DecodeSignature(Signatures, ctx);
        m.HasThis = sig.Header.IsInstance;
        m.Params = [.. sig.ParameterTypes];
        m.ReturnType = sig.ReturnType;
    }

    /// <summary>The signature text of a module method, used to match overrides and member references.</summary>
    public string SignatureTextOf(MethodDesc m)
        => m.SignatureText ??= SignatureTextProvider.Join(Reader.GetMethodDefinition(m.Handle).DecodeSignature(SignatureTextProvider.Instance, null));

    /// <summary>A generic module method closed over <paramref name="args"/>.</summary>
    public MethodDesc InstantiateMethod(MethodDesc definition, TypeDesc[] args)
    {
        // Covers non-generic methods, and also generic ones referred to without arguments, which
        // stay the open definition.
        if (args.Length == 0)
        {
            return definition;
        }

        var key = (definition, new TypeListKey(args));
        if (methodInstances.TryGetValue(key, out MethodDesc? found))
        {
            return found;
        }

        MethodDefinition md = Reader.GetMethodDefinition(definition.Handle);
        var m = new MethodDesc(definition.DeclaringType, definition.Name)
        {
            Module = this,
            Handle = definition.Handle,
            Attributes = definition.Attributes,
            GenericParameterCount = definition.GenericParameterCount,
            MethodArgs = args,
            GenericDefinition = definition,
        };
        // Decodes the signature again with the real arguments, so T M<T>(T) closed over int takes
        // and returns int.
        ApplySignature(m, md, new GenericContext(definition.DeclaringType.TypeArgs, args));
        methodInstances[key] = m;
        return m;
    }

    public MethodDesc GetMethodDefinition(MethodDefinitionHandle handle, GenericContext ctx)
    {
        TypeDefinitionHandle owner = Reader.GetMethodDefinition(handle).GetDeclaringType();
        if (CompiledType(owner) is not null)
        {
            return CompiledMethod(handle);
        }

        // A definition token names no type arguments, so a generic owner takes those of the
        // running code: inside Box<int>, a token of Box's own method gives the method of Box<int>.
        // The context must therefore fit the owner's parameter count or be empty.
        TypeDesc type = GetTypeDefinition(owner, Reader.GetTypeDefinition(owner).GetGenericParameters().Count == 0 ? [] : ctx.TypeArguments);
        foreach (MethodDesc m in type.Methods)
        {
            if (m.Handle == handle)
            {
                return m;
            }
        }

        throw new MissingMethodException($"method token {MetadataTokens.GetToken(handle):X8} not found in {type.FullName}");
    }

    public FieldDesc GetFieldDefinition(FieldDefinitionHandle handle, GenericContext ctx)
    {
        TypeDefinitionHandle owner = Reader.GetFieldDefinition(handle).GetDeclaringType();
        // As with methods, the field is found in the compiled module by the image's own token.
        if (CompiledType(owner) is { } compiled)
        {
            System.Reflection.FieldInfo fi = compiled.Module.ResolveField(MetadataTokens.GetToken(handle))!;
            return new FieldDesc(Types.Host(fi.DeclaringType!), fi.Name, Types.Host(fi.FieldType), fi.IsStatic) { HostField = fi };
        }

        TypeDesc type = GetTypeDefinition(owner, Reader.GetTypeDefinition(owner).GetGenericParameters().Count == 0 ? [] : ctx.TypeArguments);
        return FindField(type, handle);
    }

    private static FieldDesc FindField(TypeDesc type, FieldDefinitionHandle handle)
    {
        // The field lists are empty of content until the type is loaded, so this must precede the
        // search.
        type.Module!.EnsureLoaded(type);
        foreach (FieldDesc f in type.InstanceFields)
        {
            if (f.Handle == handle)
            {
                return f;
            }
        }

        foreach (FieldDesc f in type.StaticFields)
        {
            if (f.Handle == handle)
            {
                return f;
            }
        }

        throw new MissingFieldException($"field token {MetadataTokens.GetToken(handle):X8} is a constant or absent in {type.FullName}");
    }

    /// <summary>
    /// Reads the initial bytes stored in the image for a field. The row gives just the start
    /// address and the block runs on to the end of its section, so the caller must know the length;
    /// one beyond the block throws.
    /// </summary>
    public byte[] GetFieldData(FieldDesc field, int length)
    {
        int rva = Reader.GetFieldDefinition(field.Handle).GetRelativeVirtualAddress();
        PEMemoryBlock block = pe.GetSectionData(rva);
        return block.GetReader(0, length).ReadBytes(length);
    }

    /// <summary>
    /// The handle is looked up in this image's tables, so m must be a method of this image.
    /// </summary>
    public MethodBodyBlock GetBody(MethodDesc m) => pe.GetMethodBody(Reader.GetMethodDefinition(m.Handle).RelativeVirtualAddress);

    /// <summary>
    /// Lets an argument list act as a dictionary key by content; the equality a record generates
    /// would compare the array by reference and miss each time. The array must not change once it
    /// is used as a key.
    /// </summary>
    private readonly record struct TypeListKey(TypeDesc[] Args)
    {
        public bool Equals(TypeListKey other) => Args.AsSpan().SequenceEqual(other.Args);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            foreach (TypeDesc a in Args)
            {
                // Adding in order keeps the hash in step with Equals, for which [int, string] and
                // [string, int] differ.
                hash.Add(a);
            }

            return hash.ToHashCode();
        }
    }
}
