using System.Reflection;
using System.Runtime.CompilerServices;

namespace Interpreter.Metadata;

/// <summary>
/// The run-time type object of a module type, as module code sees it through <c>typeof</c> and
/// <c>GetType</c>. Host code can tell it from a host type and reach the descriptor behind it.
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

    /// <inheritdoc/>
    public override string? FullName => Descriptor.FullName;

    /// <inheritdoc/>
    public override string? Namespace => Descriptor.Namespace;

    /// <inheritdoc/>
    public override string? AssemblyQualifiedName => Descriptor.FullName;

    /// <inheritdoc/>
    public override Type UnderlyingSystemType => this;

    /// <inheritdoc/>
    public override Type? BaseType => Descriptor.BaseType?.TypeObject;

    /// <inheritdoc/>
    public override bool IsEnum => Descriptor.IsEnum;

    /// <inheritdoc/>
    protected override bool IsValueTypeImpl() => Descriptor.IsValueType;

    /// <inheritdoc/>
    public override bool Equals(object? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override bool Equals(Type? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc/>
    public override string ToString() => Descriptor.FullName;
}
