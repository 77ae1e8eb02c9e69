using System.Reflection;
using System.Reflection.Metadata;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter;

/// <summary>
/// The interpreter's object for loaded module images: loads images, creates module objects, calls
/// module methods, and holds the host's registrations (call redirections, cross-binding adaptors,
/// the delegate manager, value binders). It belongs to the thread that created it.
/// </summary>
public sealed partial class InterpreterDomain
{
    private readonly List<ModuleImage> images = [];
    private readonly Dictionary<Type, CrossBindingAdaptor> adaptors = [];
    private readonly Dictionary<Type, ValueBinder> binders = [];
    private readonly Dictionary<string, MethodDesc> objectMethods = [];
    private readonly Dictionary<MethodInfo, MethodDesc> hostMethodDescs = [];
    private readonly DomainOptions options;
    private readonly int ownerThread;

    /// <summary>Creates a domain with default options.</summary>
    public InterpreterDomain()
        : this(new DomainOptions())
    {
    }

    /// <summary>Creates a domain.</summary>
    public InterpreterDomain(DomainOptions options)
    {
        this.options = options;
        ownerThread = Environment.CurrentManagedThreadId;
        Types = new TypeSystem();
        Engine = new ExecutionEngine(this, options.MaxCallDepth, options.StackSlots);
        Redirections = new RedirectionRegistry();
        DelegateManager = new DelegateManager(this);
        RegisterBuiltins();
    }

    /// <summary>The delegate manager: registrations of action and function signatures and of delegate convertors.</summary>
    public DelegateManager DelegateManager { get; }

    internal DelegateManager Delegates => DelegateManager;
    internal DomainOptions Options => options;
    internal TypeSystem Types { get; }
    internal ExecutionEngine Engine { get; }
    internal RedirectionRegistry Redirections { get; }

    /// <summary>Loads a module image, with portable symbols when <paramref name="symbols"/> is given.</summary>
    public void LoadAssembly(Stream image, Stream? symbols = null)
    {
        CheckThread();
        using var buffer = new MemoryStream();
        image.CopyTo(buffer);
        MetadataReaderProvider? pdb = null;
        if (symbols is not null)
        {
            var pdbBuffer = new MemoryStream();
            symbols.CopyTo(pdbBuffer);
            pdbBuffer.Position = 0;
            pdb = MetadataReaderProvider.FromPortablePdbStream(pdbBuffer, MetadataStreamOptions.PrefetchMetadata);
        }

        images.Add(new ModuleImage(this, buffer.ToArray(), pdb));
    }

    /// <summary>The host assemblies the loaded images reference, loaded as the interpreter resolves them (unresolvable ones are left out).</summary>
    public IReadOnlyList<Assembly> ResolveReferencedAssemblies()
    {
        var result = new List<Assembly>();
        foreach (ModuleImage image in images)
        {
            foreach (AssemblyReferenceHandle h in image.Reader.AssemblyReferences)
            {
                try
                {
                    result.Add(ResolveAssembly(image.Reader.GetAssemblyReference(h).GetAssemblyName()));
                }
                catch (IOException)
                {
                    // Reported by the check when a member of the assembly is used.
                }
            }
        }

        return result;
    }

    /// <summary>The loaded image of an assembly name, or null (references to it resolve to its module types).</summary>
    internal ModuleImage? FindImage(string? assemblyName) => images.Find(i => string.Equals(i.Name, assemblyName, StringComparison.OrdinalIgnoreCase));

    /// <summary>Names of the loaded module images.</summary>
    public IReadOnlyList<string> ModuleNames => [.. images.Select(i => i.Name)];

    /// <summary>The module type of a full name ("Ns.Outer+Inner"), or null.</summary>
    public TypeDesc? GetType(string fullName)
    {
        foreach (ModuleImage image in images)
        {
            if (image.TryGetType(fullName, out TypeDefinitionHandle h))
            {
                return image.GetTypeDefinition(h, []);
            }
        }

        return null;
    }

    /// <summary>Every module type of the loaded images (generic types over <see cref="object"/>).</summary>
    public IEnumerable<TypeDesc> GetTypes() => images.SelectMany(i => i.TypeHandles.Select(h => i.GetTypeDefinition(h, [])));

    /// <summary>Creates an object of a module class by name, running the constructor that takes <paramref name="args"/>; null when no such class exists.</summary>
    public ModuleObject? Instantiate(string typeName, params object?[] args)
    {
        CheckThread();
        TypeDesc? type = GetType(typeName);
        if (type is null)
        {
            return null;
        }

        Engine.EnsureStaticInit(type, forStaticField: false);
        ModuleObject obj = Instantiate(type);
        MethodDesc ctor = GetMethod(type, ".ctor", args.Length, declaredOnly: true)
            ?? throw new MissingMethodException($"{type.FullName} has no constructor taking {args.Length} arguments");
        InvokeMethod(ctor, obj, args, typeof(void));
        return obj;
    }

    /// <summary>
    /// Creates an object of a module class by name as a host type: the host partner when the class
    /// derives from <typeparamref name="T"/> through an adaptor, the module object itself for object.
    /// Null when the module has no such class.
    /// </summary>
    public T? Instantiate<T>(string typeName, params object?[] args)
        where T : class
    {
        ModuleObject? obj = Instantiate(typeName, args);
        return obj is null ? null : obj.Partner as T ?? obj as T ?? throw new InvalidCastException($"{typeName} is not a {typeof(T).FullName}");
    }

    /// <summary>
    /// A module object of <paramref name="type"/> with every field at its default value; no constructor
    /// runs. With <paramref name="withPartner"/> the adaptor's factory makes its host partner.
    /// </summary>
    public ModuleObject CreateUninitialized(TypeDesc type, bool withPartner = false)
    {
        CheckThread();
        if (!type.IsModuleType)
        {
            throw new ArgumentException($"{type.FullName} is not a module type", nameof(type));
        }

        return withPartner ? Instantiate(type) : ModuleObject.CreateDefault(type);
    }

    internal ModuleObject Instantiate(TypeDesc type)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new MemberAccessException($"Cannot create an abstract class.");
        }

        ModuleObject obj = ModuleObject.CreateDefault(type);
        if (GetAdaptor(type) is { } adaptor)
        {
            obj.Partner = adaptor.CreateAdaptor(this, obj);
        }
        else if (type.HostBaseClass is { } hostBase)
        {
            obj.Partner = typeof(Exception).IsAssignableFrom(hostBase) && hostBase == typeof(Exception)
                ? new ModuleException(this, obj)
                : throw new NotSupportedException($"module class {type.FullName} derives from host class {hostBase.FullName}, which has no cross-binding adaptor");
        }

        return obj;
    }

    /// <summary>Registers a cross-binding adaptor for the host types it names; a host type keeps its first adaptor.</summary>
    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor)
    {
        CheckThread();
        if (adaptor.BaseType is { } single)
        {
            adaptors.TryAdd(single, adaptor);
        }

        foreach (Type t in adaptor.BaseTypes ?? [])
        {
            adaptors.TryAdd(t, adaptor);
        }
    }

    /// <summary>The adaptor that serves a module class's host base class or host interface, or null.</summary>
    public CrossBindingAdaptor? GetAdaptor(TypeDesc type)
    {
        if (type.AdaptorChecked)
        {
            return type.Adaptor;
        }

        CrossBindingAdaptor? found = null;
        if (type.HostBaseClass is { } hostBase)
        {
            for (Type? t = hostBase; t is not null && found is null; t = t.BaseType)
            {
                adaptors.TryGetValue(t, out found);
            }
        }

        if (found is null)
        {
            foreach (TypeDesc i in type.Interfaces)
            {
                if (!i.IsModuleType && adaptors.TryGetValue(i.HostType, out found))
                {
                    break;
                }

                if (!i.IsModuleType && i.HostType.IsConstructedGenericType && adaptors.TryGetValue(i.HostType.GetGenericTypeDefinition(), out found))
                {
                    break;
                }
            }
        }

        type.Adaptor = found;
        type.AdaptorChecked = true;
        return found;
    }

    /// <summary>
    /// Registers a call redirection: module calls of <paramref name="member"/> run <paramref name="handler"/>
    /// instead. A null member is ignored; a member already registered keeps its first handler.
    /// </summary>
    public bool RegisterRedirection(MethodBase? member, RedirectionHandler handler)
    {
        CheckThread();
        return Redirections.Register(member, handler);
    }

    /// <summary>Registers a value binder for its host value type (first one wins) and lets it register its redirections.</summary>
    public void RegisterValueBinder(Type valueType, ValueBinder binder)
    {
        CheckThread();
        if (binders.TryAdd(valueType, binder))
        {
            binder.RegisterRedirections(this);
        }
    }

    /// <summary>The value binder registered for a host value type, or null.</summary>
    public ValueBinder? GetValueBinder(Type valueType) => binders.GetValueOrDefault(valueType);

    /// <summary>Whether a type object names a module type.</summary>
    public static bool IsModuleType(Type? typeObject) => typeObject is ModuleTypeObject;

    /// <summary>The module type behind a type object, or null for host types.</summary>
    public static TypeDesc? GetModuleType(Type? typeObject) => (typeObject as ModuleTypeObject)?.Descriptor;

    /// <summary>The host type of a type object: itself for host types, null for module types.</summary>
    public static Type? GetHostType(Type? typeObject) => typeObject is ModuleTypeObject ? null : typeObject;

    /// <summary>The module object behind an adaptor, a module object itself, or null.</summary>
    public static ModuleObject? GetModuleObject(object? o) => o switch
    {
        ModuleObject mo => mo,
        IAdaptorObject a => a.ILInstance,
        _ => null,
    };

    /// <summary>Sets the host partner of a module object (an adaptor component bound to it, for instance).</summary>
    public static void SetPartner(ModuleObject instance, object? partner) => instance.Partner = partner;

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException($"the interpreter domain belongs to thread {ownerThread} and was called from thread {Environment.CurrentManagedThreadId}; module code runs on one thread only");
        }
    }

    internal Assembly? FindLoadedAssembly(string name)
        => Array.Find(AppDomain.CurrentDomain.GetAssemblies(), a => string.Equals(a.GetName().Name, name, StringComparison.OrdinalIgnoreCase));

    internal Assembly ResolveAssembly(AssemblyName name)
    {
        if (options.AssemblyResolver?.Invoke(name) is { } custom)
        {
            return custom;
        }

        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(a.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }

        return Assembly.Load(name);
    }

    internal MethodDesc ObjectMethod(string name)
    {
        if (!objectMethods.TryGetValue(name, out MethodDesc? m))
        {
            MethodInfo mi = name == "Equals" ? typeof(object).GetMethod("Equals", [typeof(object)])! : typeof(object).GetMethod(name, Type.EmptyTypes)!;
            m = HostMethodDesc(mi);
            objectMethods[name] = m;
        }

        return m;
    }

    /// <summary>The cached descriptor of a host method.</summary>
    internal MethodDesc HostMethodDescOf(MethodInfo method)
    {
        if (!hostMethodDescs.TryGetValue(method, out MethodDesc? m))
        {
            m = HostMethodDesc(method);
            hostMethodDescs[method] = m;
        }

        return m;
    }

    /// <summary>A descriptor of a host method, as if module code referenced it.</summary>
    internal MethodDesc HostMethodDesc(MethodBase mb)
    {
        TypeDesc owner = Types.Host(mb.DeclaringType!);
        return new MethodDesc(owner, mb is ConstructorInfo ? ".ctor" : mb.Name)
        {
            HostMethod = mb,
            HasThis = !mb.IsStatic,
            Params = [.. mb.GetParameters().Select(p => Types.Host(p.ParameterType))],
            ReturnType = Types.Host(mb is MethodInfo mi ? mi.ReturnType : typeof(void)),
            Attributes = mb.Attributes,
        };
    }
}
