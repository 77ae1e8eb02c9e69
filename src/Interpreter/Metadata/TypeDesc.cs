using System.Reflection.Metadata;
using Interpreter.Interop;
using Interpreter.Runtime;

namespace Interpreter.Metadata;

/// <summary>
/// The interpreter's descriptor of a type: a host type, a module type (with its generic arguments),
/// an array or a pointer. One descriptor exists per distinct type, so descriptors compare by reference.
/// </summary>
public sealed class TypeDesc
{
    internal TypeDesc(TypeDescKind kind, Type hostType, string name, string ns)
    {
        Kind = kind;
        HostType = hostType;
        Name = name;
        Namespace = ns;
    }

    /// <summary>The shape of the type.</summary>
    public TypeDescKind Kind { get; }

    /// <summary>
    /// The host type that stands for this type in reflection: the type itself for host types, the
    /// adapted host base (or <see cref="object"/>) for module classes, the underlying integer type for module enums.
    /// </summary>
    public Type HostType { get; internal set; }

    /// <summary>The simple name (with the arity suffix of a generic type).</summary>
    public string Name { get; }

    /// <summary>The namespace (of the outermost type for nested types).</summary>
    public string Namespace { get; }

    /// <summary>Generic arguments of a constructed type (interpreter descriptors, module types included).</summary>
    public IReadOnlyList<TypeDesc> GenericArguments => TypeArgs;

    /// <summary>Element type of an array or pointer.</summary>
    public TypeDesc? ElementType { get; internal set; }

    /// <summary>Rank of an array type (1 for single-dimensional arrays).</summary>
    public int Rank { get; internal set; }

    /// <summary>Whether this is a type of a module image.</summary>
    public bool IsModuleType => Kind == TypeDescKind.Module;

    /// <summary>Whether values of this type are value types (module structs and enums included).</summary>
    public bool IsValueType { get; internal set; }

    /// <summary>Whether this is an enumeration.</summary>
    public bool IsEnum { get; internal set; }

    /// <summary>Whether this is an interface.</summary>
    public bool IsInterface { get; internal set; }

    /// <summary>The full name as the language writes it in run-time type names ("Ns.Outer+Inner").</summary>
    public string FullName { get; internal set; } = "";

    /// <summary>The base type (module or host), or null for interfaces and <see cref="object"/>.</summary>
    public TypeDesc? BaseType
    {
        get
        {
            Module?.EnsureLoaded(this);
            return BaseTypeValue;
        }
    }

    /// <summary>
    /// The run-time type object of this type: the host type itself, or the interpreter's type object
    /// for a module type (whose <see cref="ModuleTypeObject.Descriptor"/> leads back here).
    /// </summary>
    public Type TypeObject => IsModuleType ? ModuleTypeObjectValue ??= new ModuleTypeObject(this)
        : Kind == TypeDescKind.Array && ElementType!.TypeObject is ModuleTypeObject or ModuleArrayTypeObject ? ArrayTypeObjectValue ??= new ModuleArrayTypeObject(this)
        : HostType;

    /// <summary>The nearest host class this module class derives from (not <see cref="object"/>), or null.</summary>
    public Type? HostBaseClass
    {
        get
        {
            for (TypeDesc? t = this; t is not null; t = t.BaseType)
            {
                if (!t.IsModuleType)
                {
                    return t.HostType == typeof(object) || t.HostType == typeof(ValueType) || t.HostType == typeof(Enum) ? null : t.HostType;
                }
            }

            return null;
        }
    }

    internal TypeDesc[] TypeArgs { get; set; } = [];
    internal ValueKind ValueKind { get; set; }
    internal TypeDesc? BaseTypeValue { get; set; }
    internal ModuleTypeObject? ModuleTypeObjectValue { get; set; }
    internal ModuleArrayTypeObject? ArrayTypeObjectValue { get; set; }

    // Module types only.
    internal ModuleImage? Module { get; set; }
    internal TypeDefinitionHandle Handle { get; set; }
    internal bool Loaded { get; set; }
    internal bool BeforeFieldInit { get; set; }
    internal bool IsAbstract { get; set; }
    internal TypeDesc[] InterfacesValue { get; set; } = [];
    internal FieldDesc[] InstanceFields { get; set; } = [];
    internal FieldDesc[] StaticFields { get; set; } = [];
    internal Slot[] Statics { get; set; } = [];
    private Runtime.SlotRef[]? staticRefs;
    private Slot[]? staticRefsOf;

    /// <summary>The pointer at a static field's cell, made once per field.</summary>
    internal Runtime.SlotRef StaticRef(int index)
    {
        if (!ReferenceEquals(staticRefsOf, Statics))
        {
            staticRefs = new Runtime.SlotRef[Statics.Length];
            staticRefsOf = Statics;
        }

        return staticRefs![index] ??= new Runtime.SlotRef(Statics, index);
    }
    internal MethodDesc[] MethodsValue { get; set; } = [];
    internal TypeDesc? EnumUnderlying { get; set; }
    internal StaticInitState InitState { get; set; }
    internal Exception? InitError { get; set; }
    internal Dictionary<MethodDesc, MethodDesc?> DispatchCache { get; } = new(ReferenceEqualityComparer.Instance);
    internal CrossBindingAdaptor? Adaptor { get; set; }
    internal bool AdaptorChecked { get; set; }
    internal bool IsDelegate { get; set; }

    /// <summary>Module structs: a value no location holds any more, kept for the next new value of the type.</summary>
    internal Runtime.ModuleObject? SpareValue;

    /// <summary>Module structs whose fields are all numbers or references, with no host partner: the default
    /// field values (copied over a value to reset it); null for other types. See <see cref="FlatChecked"/>.</summary>
    internal Runtime.Slot[]? FlatDefaults;
    internal bool FlatChecked;
    internal Dictionary<string, MethodDesc?>? MethodByNameCache { get; set; }
    internal List<(MethodDesc Body, MethodDesc Decl)>? Impls { get; set; }

    /// <summary>The reflection members of a module type, built on first use.</summary>
    internal object? Reflection { get; set; }

    /// <summary>The named members of a module enum by value, read on first use.</summary>
    internal (string Name, long Value)[]? EnumMembers { get; set; }

    /// <summary>Interfaces the module type implements, its own and inherited ones.</summary>
    internal TypeDesc[] Interfaces
    {
        get
        {
            Module?.EnsureLoaded(this);
            return InterfacesValue;
        }
    }

    /// <summary>The methods the module type declares.</summary>
    /// <summary>The instance fields of a module type, those of its module base classes first.</summary>
    public IReadOnlyList<FieldDesc> GetInstanceFields()
    {
        Module?.EnsureLoaded(this);
        return InstanceFields;
    }

    /// <summary>The constructors and methods a module type declares.</summary>
    public IReadOnlyList<MethodDesc> GetDeclaredMethods() => Methods;

    internal MethodDesc[] Methods
    {
        get
        {
            Module?.EnsureLoaded(this);
            return MethodsValue;
        }
    }

    /// <summary>Whether a value of <paramref name="other"/> may be used where this type is expected.</summary>
    public bool IsAssignableFrom(TypeDesc other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        if (!IsModuleType && !other.IsModuleType)
        {
            return HostType.IsAssignableFrom(other.HostType);
        }

        for (TypeDesc? t = other; t is not null; t = t.BaseType)
        {
            if (ReferenceEquals(t, this))
            {
                return true;
            }

            if (!t.IsModuleType)
            {
                return !IsModuleType && HostType.IsAssignableFrom(t.HostType);
            }

            foreach (TypeDesc i in t.Interfaces)
            {
                if (ReferenceEquals(i, this) || (!IsModuleType && !i.IsModuleType && HostType.IsAssignableFrom(i.HostType)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <inheritdoc/>
    public override string ToString() => FullName;
}
