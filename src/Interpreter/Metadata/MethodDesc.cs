using System.Reflection;
using System.Reflection.Metadata;
using Interpreter.Interop;
using Interpreter.Runtime;

namespace Interpreter.Metadata;

/// <summary>
/// A method as the interpreter calls it: a module method (with its decoded body) or a host method or
/// constructor, together with the generic arguments it was instantiated with.
/// </summary>
public sealed class MethodDesc
{
    internal MethodDesc(TypeDesc declaringType, string name)
    {
        DeclaringType = declaringType;
        Name = name;
    }

    /// <summary>The type declaring the method.</summary>
    public TypeDesc DeclaringType { get; }

    /// <summary>The method name (".ctor" for constructors).</summary>
    public string Name { get; }

    /// <summary>The host method or constructor, for host methods.</summary>
    public MethodBase? HostMethod { get; internal set; }

    /// <summary>Generic arguments of a generic method instantiation (module types included).</summary>
    public IReadOnlyList<TypeDesc> GenericArguments => MethodArgs;

    /// <summary>Parameter types, without the receiver.</summary>
    public IReadOnlyList<TypeDesc> ParameterTypes => Params;

    /// <summary>Result type (<see cref="void"/> for none).</summary>
    public TypeDesc ReturnType { get; internal set; } = null!;

    /// <summary>Whether this method belongs to a module image.</summary>
    public bool IsModuleMethod => Module is not null;

    /// <summary>Whether the method takes a receiver.</summary>
    public bool HasThis { get; internal set; }

    /// <summary>Whether the method is static.</summary>
    public bool IsStatic => !HasThis;

    /// <summary>Whether this is an instance constructor.</summary>
    public bool IsConstructor => Name == ".ctor";

    /// <summary>Whether the method is public.</summary>
    public bool IsPublic => (Attributes & MethodAttributes.MemberAccessMask) == MethodAttributes.Public;

    /// <summary>The declared names of the parameters of a module method, in order (empty texts where the image has none).</summary>
    public IReadOnlyList<string> ParameterNames
    {
        get
        {
            if (Module is null)
            {
                return [.. HostParameters.Select(p => p.Name ?? string.Empty)];
            }

            var names = new string[Params.Length];
            Array.Fill(names, string.Empty);
            foreach (ParameterHandle h in Module.Reader.GetMethodDefinition(Handle).GetParameters())
            {
                Parameter p = Module.Reader.GetParameter(h);
                if (p.SequenceNumber >= 1 && p.SequenceNumber <= names.Length)
                {
                    names[p.SequenceNumber - 1] = Module.Reader.GetString(p.Name);
                }
            }

            return names;
        }
    }

    internal TypeDesc[] MethodArgs { get; set; } = [];
    internal TypeDesc[] Params { get; set; } = [];
    internal ModuleImage? Module { get; set; }
    internal MethodDefinitionHandle Handle { get; set; }
    internal MethodAttributes Attributes { get; set; }
    internal bool IsVirtual => (Attributes & MethodAttributes.Virtual) != 0;
    internal bool IsAbstract => (Attributes & MethodAttributes.Abstract) != 0;
    internal bool IsNewSlot => (Attributes & MethodAttributes.NewSlot) != 0;
    internal int ArgCount => Params.Length + (HasThis ? 1 : 0);
    internal bool ReturnsValue => ReturnType.ValueKind != ValueKind.Void;
    internal Runtime.MethodBody? Body { get; set; }
    internal RedirectionHandler? Redirection { get; set; }
    internal bool RedirectionChecked { get; set; }
    internal int GenericParameterCount { get; set; }
    internal MethodDesc? GenericDefinition { get; set; }
    internal string? SignatureText { get; set; }
    /// <summary>What a frame push of the method needs, made at its first call.</summary>
    internal Runtime.FramePlan? Plan;

    /// <summary>Set once the body is known never to be copied into a caller (what it is made of, not its size after
    /// inlining, which depends on how deep it is copied): later call sites skip decoding it again.</summary>
    internal bool NeverInlined;

    /// <summary>Value kind of argument <paramref name="index"/> (the receiver first when there is one).</summary>
    internal ValueKind KindOfArg(int index) => HasThis ? (index == 0 ? ValueKind.Object : Params[index - 1].ValueKind) : Params[index].ValueKind;

    /// <summary>The host method's parameters, read once (reflection copies them on every call).</summary>
    internal ParameterInfo[] HostParameters => hostParameters ??= HostMethod!.GetParameters();

    /// <summary>A fast invoker of the host method, made on first use.</summary>
    internal MethodInvoker? FastInvoker => HostMethod is MethodInfo mi ? fastInvoker ??= MethodInvoker.Create(mi) : null;

    /// <summary>The compiled direct call of the host method, when it qualifies (see <see cref="Runtime.DirectHostCallBuilder"/>).</summary>
    internal (Runtime.DirectHostCall Call, object?[] Constants)? DirectCall
    {
        get
        {
            if (!directCallBuilt)
            {
                directCall = Runtime.DirectHostCallBuilder.TryBuild(this);
                directCallBuilt = true;
            }

            return directCall;
        }
    }

    private (Runtime.DirectHostCall, object?[])? directCall;
    private bool directCallBuilt;
    private ParameterInfo[]? hostParameters;
    private MethodInvoker? fastInvoker;

    /// <summary>"Type.Name" as errors and stack traces print it.</summary>
    public string DisplayName => $"{DeclaringType.FullName}.{Name}";

    /// <inheritdoc/>
    public override string ToString() => DisplayName;
}
