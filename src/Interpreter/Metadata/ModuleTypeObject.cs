using System.Reflection;
using System.Runtime.CompilerServices;
using Interpreter.Interop.Reflection;
using Interpreter.Runtime;

namespace Interpreter.Metadata;

/// <summary>
/// The run-time type object of a module type, as module code sees it through <c>typeof</c> and
/// <c>GetType</c>. Host code can tell it from a host type and reach the descriptor behind it.
/// Its members (fields, properties, methods) reflect the module type and read, write and run in
/// the interpreter.
/// </summary>
public sealed class ModuleTypeObject : TypeDelegator
{
    internal ModuleTypeObject(TypeDesc descriptor)
        : base(descriptor.HostType.IsByRefLike ? typeof(object) : descriptor.HostType)
    {
        Descriptor = descriptor;
    }

    /// <summary>The module type this object stands for.</summary>
    public TypeDesc Descriptor { get; }

    /// <inheritdoc/>
    public override string Name => Descriptor.Name;

    /// <summary>The full name as the run time gives it: a constructed generic type lists its arguments by assembly-qualified name.</summary>
    public override string? FullName => Descriptor.TypeArgs.Length == 0
        ? Descriptor.FullName
        : Descriptor.Module!.TypeNameOf(Descriptor.Handle) + "[" + string.Join(",", Descriptor.TypeArgs.Select(a => "[" + QualifiedName(a) + "]")) + "]";

    private static string QualifiedName(TypeDesc t) => t.TypeObject switch
    {
        ModuleTypeObject m => m.FullName + ", " + t.Module!.Reader.GetAssemblyDefinition().GetAssemblyName().FullName,
        Type host => host.AssemblyQualifiedName ?? host.FullName ?? host.Name,
    };

    /// <inheritdoc/>
    public override string? Namespace => Descriptor.Namespace;

    /// <inheritdoc/>
    public override string? AssemblyQualifiedName => Descriptor.FullName;

    /// <inheritdoc/>
    public override Type UnderlyingSystemType => this;

    /// <inheritdoc/>
    public override Type? BaseType => Descriptor.BaseType?.TypeObject;

    /// <summary>The host's compiled assembly of the module image's name when the host has loaded one (its attributes are the image's), else the base type's.</summary>
    public override Assembly Assembly => Descriptor.Module!.Domain.FindLoadedAssembly(Descriptor.Module.Name) ?? base.Assembly;

    /// <inheritdoc/>
    public override bool IsEnum => Descriptor.IsEnum;

    /// <inheritdoc/>
    protected override bool IsValueTypeImpl() => Descriptor.IsValueType;

    /// <inheritdoc/>
    protected override TypeAttributes GetAttributeFlagsImpl()
        => Descriptor.Module!.Reader.GetTypeDefinition(Descriptor.Handle).Attributes;

    /// <inheritdoc/>
    public override bool IsAssignableFrom(Type? c) => c switch
    {
        null => false,
        ModuleTypeObject other => Descriptor.IsAssignableFrom(other.Descriptor),
        _ => false,
    };

    /// <inheritdoc/>
    public override Type[] GetInterfaces() => [.. Descriptor.Interfaces.Select(i => i.TypeObject)];

    /// <inheritdoc/>
    public override FieldInfo[] GetFields(BindingFlags bindingAttr) => ModuleMembers.Fields(Descriptor, bindingAttr);

    /// <inheritdoc/>
    public override FieldInfo? GetField(string name, BindingFlags bindingAttr) => ModuleMembers.Single(GetFields(bindingAttr), name, bindingAttr, null);

    /// <inheritdoc/>
    public override PropertyInfo[] GetProperties(BindingFlags bindingAttr) => ModuleMembers.Properties(Descriptor, bindingAttr);

    /// <inheritdoc/>
    protected override PropertyInfo? GetPropertyImpl(string name, BindingFlags bindingAttr, Binder? binder, Type? returnType, Type[]? types, ParameterModifier[]? modifiers)
        => ModuleMembers.Single(GetProperties(bindingAttr).Where(p => returnType is null || p.PropertyType == returnType), name, bindingAttr, types is { Length: > 0 } ? types : null);

    /// <inheritdoc/>
    public override MethodInfo[] GetMethods(BindingFlags bindingAttr) => ModuleMembers.Methods(Descriptor, bindingAttr);

    /// <inheritdoc/>
    protected override MethodInfo? GetMethodImpl(string name, BindingFlags bindingAttr, Binder? binder, CallingConventions callConvention, Type[]? types, ParameterModifier[]? modifiers)
        => ModuleMembers.Single(GetMethods(bindingAttr), name, bindingAttr, types);

    /// <inheritdoc/>
    public override MemberInfo[] GetMembers(BindingFlags bindingAttr)
        => [.. GetMethods(bindingAttr), .. GetFields(bindingAttr), .. GetProperties(bindingAttr)];

    /// <inheritdoc/>
    public override MemberInfo[] GetMember(string name, MemberTypes type, BindingFlags bindingAttr)
        => [.. GetMembers(bindingAttr).Where(m => (type & m.MemberType) != 0 && string.Equals(m.Name, name, (bindingAttr & BindingFlags.IgnoreCase) != 0 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))];

    /// <inheritdoc/>
    public override Type GetEnumUnderlyingType() => Descriptor.IsEnum
        ? Descriptor.EnumUnderlying!.HostType
        : throw new ArgumentException("Type provided must be an Enum.", "enumType");

    /// <inheritdoc/>
    public override string[] GetEnumNames() => [.. ModuleEnums.Members(Descriptor).Select(m => m.Name)];

    /// <inheritdoc/>
    public override Array GetEnumValues() => ModuleEnums.Values(Descriptor);

    /// <inheritdoc/>
    public override string? GetEnumName(object value) => ModuleEnums.Name(Descriptor, value);

    /// <inheritdoc/>
    public override bool IsEnumDefined(object value) => ModuleEnums.IsDefined(Descriptor, value);

    /// <inheritdoc/>
    public override bool Equals(object? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override bool Equals(Type? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc/>
    public override string ToString() => Descriptor.FullName;
}
