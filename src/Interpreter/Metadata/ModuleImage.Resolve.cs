/*
 * Turns the metadata tokens met in module code into type, method and field descriptors.
 * ResolveToken, ResolveMethod and ResolveField sort a token by its table, resolve the parent type
 * through ResolveType, then look for the member among the descriptors of an interpreted type or by
 * reflection on a host type. Methods are matched by name plus a signature text that can be built
 * from module metadata and from host reflection alike. The generic context handed along supplies
 * the type arguments of the calling code. Type references and host member lists are cached per
 * image.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Interpreter.Metadata;

internal sealed partial class ModuleImage
{
    /// <summary>
    /// DeclaredOnly limits each list to a type's own members, because FindHostMethod walks the base
    /// types itself and caches per type.
    /// </summary>
    private const BindingFlags AllMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Only a specification can mention generic parameters, so it alone needs the context. A bare
    /// definition token of an interpreted generic type comes back instantiated over object.
    /// </summary>
    public TypeDesc ResolveType(EntityHandle handle, GenericContext ctx) => handle.Kind switch
    {
        HandleKind.TypeDefinition => GetTypeDefinition((TypeDefinitionHandle)handle, []),
        HandleKind.TypeReference => ResolveTypeReference((TypeReferenceHandle)handle),
        HandleKind.TypeSpecification => Reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Signatures, ctx),
        _ => throw new BadImageFormatException($"token {MetadataTokens.GetToken(handle):X8} is not a type"),
    };

    /// <summary>
    /// A reference row carries no type arguments, so its result does not depend on the caller and
    /// can be cached by handle alone.
    /// </summary>
    public TypeDesc ResolveTypeReference(TypeReferenceHandle handle)
    {
        if (typeRefs.TryGetValue(handle, out TypeDesc? found))
        {
            return found;
        }

        TypeReference tr = Reader.GetTypeReference(handle);
        string name = Reader.GetString(tr.Name);
        string ns = Reader.GetString(tr.Namespace);
        string full = ns.Length == 0 ? name : ns + "." + name;
        TypeDesc result;
        switch (tr.ResolutionScope.Kind)
        {
            case HandleKind.TypeReference:
            {
                // A nested reference holds just its short name and points to its outer type, so
                // the outer one is resolved first. Inner within N.Outer is then looked up in the
                // owning image as N.Outer+Inner.
                TypeDesc outer = ResolveTypeReference((TypeReferenceHandle)tr.ResolutionScope);
                if (outer.IsModuleType)
                {
                    ModuleImage owner = outer.Module!;
                    result = owner.GetTypeDefinition(owner.typesByName[owner.TypeNameOf(outer.Handle) + "+" + name], []);
                }
                else
                {
                    Type nested = outer.HostType.GetNestedType(name, BindingFlags.Public | BindingFlags.NonPublic)
                        ?? throw new TypeLoadException($"host type {outer.FullName}+{name} not found");
                    result = Types.Host(nested);
                }

                break;
            }

            case HandleKind.AssemblyReference:
            {
                AssemblyName an = Reader.GetAssemblyReference((AssemblyReferenceHandle)tr.ResolutionScope).GetAssemblyName();
                // Loaded images win over host assemblies of the same name. An assembly that is not
                // loaded as an image, or a type the image lacks, falls through to the host lookup
                // below.
                if (Domain.FindImage(an.Name) is { } image && image.typesByName.TryGetValue(full, out TypeDefinitionHandle other))
                {
                    // A type of another loaded image: it runs interpreted too.
                    result = image.GetTypeDefinition(other, []);
                    break;
                }

                Assembly asm = Domain.ResolveAssembly(an);
                Type t = asm.GetType(full, throwOnError: false)
                    ?? throw new TypeLoadException($"host type {full} not found in {an.Name}");
                result = Types.Host(t);
                break;
            }

            default:
                // The remaining scopes are taken to mean this image itself.
                result = typesByName.TryGetValue(full, out TypeDefinitionHandle own)
                    ? GetTypeDefinition(own, [])
                    : throw new TypeLoadException($"type {full} not found in module {Name}");
                break;
        }

        // Reached only on success, so a failed lookup is tried afresh next time.
        typeRefs[handle] = result;
        return result;
    }

    public MethodDesc ResolveMethod(EntityHandle handle, GenericContext ctx)
    {
        switch (handle.Kind)
        {
            case HandleKind.MethodDefinition:
                return GetMethodDefinition((MethodDefinitionHandle)handle, ctx);
            case HandleKind.MemberReference:
                return ResolveMemberMethod((MemberReferenceHandle)handle, ctx, []);
            case HandleKind.MethodSpecification:
            {
                MethodSpecification instantiation = Reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // The arguments are written in terms of the caller, so its context closes them: in
                // M<T> running with T = int, a call to N<T> gives int here.
                TypeDesc[] args = [.. instantiation.DecodeSignature(Signatures, ctx)];
                if (instantiation.Method.Kind == HandleKind.MethodDefinition)
                {
                    MethodDesc definition = GetMethodDefinition((MethodDefinitionHandle)instantiation.Method, ctx);
                    // A method of a type that runs compiled has a HostMethod, which has to be
                    // closed by reflection instead of by InstantiateMethod.
                    if (definition.HostMethod is MethodInfo { IsGenericMethodDefinition: true } compiled)
                    {
                        return Domain.HostMethodDescOf(compiled.MakeGenericMethod(TypeSystem.HostArguments(compiled.GetGenericArguments(), args)));
                    }

                    return InstantiateMethod(definition, args);
                }

                return ResolveMemberMethod((MemberReferenceHandle)instantiation.Method, ctx, args);
            }

            default:
                throw new BadImageFormatException($"token {MetadataTokens.GetToken(handle):X8} is not a method");
        }
    }

    private MethodDesc ResolveMemberMethod(MemberReferenceHandle handle, GenericContext ctx, TypeDesc[] methodArgs)
    {
        MemberReference mr = Reader.GetMemberReference(handle);
        string name = Reader.GetString(mr.Name);
        // The parent is a method row at a vararg call site; the type meant is then the one that
        // declares that method.
        TypeDesc parent = mr.Parent.Kind == HandleKind.MethodDefinition
            ? GetMethodDefinition((MethodDefinitionHandle)mr.Parent, ctx).DeclaringType
            : ResolveType(mr.Parent, ctx);
        // Built without a generic context, so generic parameters stay unsubstituted and the text
        // can equal that of the open definition.
        string sigText = SignatureTextProvider.Join(mr.DecodeMethodSignature(SignatureTextProvider.Instance, null));
        if (parent.IsModuleType)
        {
            foreach (MethodDesc m in parent.Methods)
            {
                if (m.Name == name && m.Module!.SignatureTextOf(m) == sigText)
                {
                    // With no method arguments this hands back m itself.
                    return m.Module.InstantiateMethod(m, methodArgs);
                }
            }

            throw new MissingMethodException($"module method {parent.FullName}.{name} {sigText} not found");
        }

        if (parent.Kind == TypeDescKind.Array)
        {
            return ArrayMethod(parent, name, mr, ctx);
        }

        MethodBase host = FindHostMethod(parent.HostType, name, sigText)
            ?? throw new MissingMethodException($"host method {parent.FullName}.{name} {sigText} not found");
        if (host is MethodInfo { IsGenericMethodDefinition: true } gm)
        {
            host = gm.MakeGenericMethod(TypeSystem.HostArguments(gm.GetGenericArguments(), methodArgs));
        }

        // Parameter and return types come from the module's signature, not from host reflection,
        // so a module type keeps its descriptor where the host would know it only as object.
        MethodSignature<TypeDesc> moduleSig = mr.DecodeMethodSignature(Signatures, new GenericContext(parent.TypeArgs, methodArgs));
        return new MethodDesc(parent, name)
        {
            HostMethod = host,
            HasThis = moduleSig.Header.IsInstance,
            Params = [.. moduleSig.ParameterTypes],
            ReturnType = moduleSig.ReturnType,
            MethodArgs = methodArgs,
            Attributes = host.Attributes,
        };
    }

    /// <summary>
    /// The runtime supplies array methods such as Get and Set, and no image has a row for them, so
    /// the descriptor is built from the call site's signature. HostMethod stays unset.
    /// </summary>
    private MethodDesc ArrayMethod(TypeDesc array, string name, MemberReference mr, GenericContext ctx)
    {
        MethodSignature<TypeDesc> sig = mr.DecodeMethodSignature(Signatures, ctx);
        return new MethodDesc(array, name)
        {
            HasThis = sig.Header.IsInstance,
            Params = [.. sig.ParameterTypes],
            ReturnType = sig.ReturnType,
            Attributes = MethodAttributes.Public,
        };
    }

    /// <summary>Finds a host method or constructor by name and declared signature text.</summary>
    public MethodBase? FindHostMethod(Type type, string name, string sigText)
    {
        // The sought text has unsubstituted parameters, so a method of List<int> is searched for
        // on List<T>.
        Type search = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
        for (Type? t = search; t is not null; t = t.BaseType)
        {
            if (!hostMembers.TryGetValue((t, name), out MemberInfo[]? members))
            {
                members = name == ".ctor" ? [.. t.GetConstructors(AllMembers)]
                    : name == ".cctor" ? []
                    : [.. t.GetMember(name, MemberTypes.Method, AllMembers)];
                hostMembers[(t, name)] = members;
            }

            foreach (MemberInfo member in members)
            {
                var mb = (MethodBase)member;
                if (SignatureTextProvider.OfHost(mb) == sigText)
                {
                    // The match was found on the open definition; pairing its handle with the
                    // closed type gives the method that can be invoked on, say, List<int>.
                    if (type.IsConstructedGenericType && t == search)
                    {
                        return MethodBase.GetMethodFromHandle(mb.MethodHandle, type.TypeHandle);
                    }

                    return mb;
                }
            }

            // Constructors are not inherited, so one of a base type must not match.
            if (name == ".ctor")
            {
                break;
            }
        }

        // An interface has no BaseType, so the methods it inherits can be reached only through
        // GetInterfaces.
        if (type.IsInterface)
        {
            foreach (Type i in type.GetInterfaces())
            {
                if (FindHostMethod(i, name, sigText) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public FieldDesc ResolveField(EntityHandle handle, GenericContext ctx)
    {
        if (handle.Kind == HandleKind.FieldDefinition)
        {
            return GetFieldDefinition((FieldDefinitionHandle)handle, ctx);
        }

        MemberReference mr = Reader.GetMemberReference((MemberReferenceHandle)handle);
        string name = Reader.GetString(mr.Name);
        TypeDesc parent = ResolveType(mr.Parent, ctx);
        if (parent.IsModuleType)
        {
            parent.Module!.EnsureLoaded(parent);
            // InstanceFields begins with the inherited fields, so the owner check keeps a base
            // field of the same name from being picked. Comparing by reference works because
            // GetTypeDefinition caches one descriptor per set of arguments.
            return parent.InstanceFields.Concat(parent.StaticFields).FirstOrDefault(f => f.Name == name && ReferenceEquals(f.Owner, parent))
                ?? throw new MissingFieldException($"module field {parent.FullName}.{name} not found");
        }

        FieldInfo fi = parent.HostType.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
            ?? throw new MissingFieldException($"host field {parent.FullName}.{name} not found");
        TypeDesc fieldType = mr.DecodeFieldSignature(Signatures, new GenericContext(parent.TypeArgs, []));
        return new FieldDesc(parent, name, fieldType, fi.IsStatic) { HostField = fi };
    }

    /// <summary>
    /// The low 24 bits of the token are the offset in the user string heap: 0x70000011 gives 0x11.
    /// </summary>
    public string GetUserString(int token) => Reader.GetUserString(MetadataTokens.UserStringHandle(token & 0xFFFFFF));

    /// <summary>Resolves a token of an ldtoken instruction to a type, method or field descriptor.</summary>
    public object ResolveToken(EntityHandle handle, GenericContext ctx) => handle.Kind switch
    {
        HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification => ResolveType(handle, ctx),
        HandleKind.FieldDefinition => ResolveField(handle, ctx),
        HandleKind.MemberReference when Reader.GetMemberReference((MemberReferenceHandle)handle).GetKind() == MemberReferenceKind.Field => ResolveField(handle, ctx),
        _ => ResolveMethod(handle, ctx),
    };
}
