using System.Reflection;
using System.Runtime.CompilerServices;

namespace Interpreter.Metadata;

/// <summary>
/// The run-time type object of an array of a module type, as module code sees it through <c>typeof</c>
/// and <c>GetType</c>: named after its element type ("Card[]"), while the host holds the array as an
/// array of module objects (or of an enum's integer).
/// </summary>
public sealed class ModuleArrayTypeObject : TypeDelegator
{
    internal ModuleArrayTypeObject(TypeDesc descriptor)
        : base(descriptor.HostType)
    {
        Descriptor = descriptor;
    }

    /// <summary>The array type this object stands for.</summary>
    public TypeDesc Descriptor { get; }

    /// <inheritdoc/>
    public override string Name => Descriptor.Name;

    /// <inheritdoc/>
    public override string? FullName => Descriptor.FullName;

    /// <inheritdoc/>
    public override string? Namespace => Descriptor.ElementType!.Namespace;

    /// <inheritdoc/>
    public override Type UnderlyingSystemType => this;

    /// <inheritdoc/>
    public override Type? GetElementType() => Descriptor.ElementType!.TypeObject;

    /// <inheritdoc/>
    public override bool Equals(object? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override bool Equals(Type? o) => ReferenceEquals(this, o);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc/>
    public override string ToString() => Descriptor.FullName;
}
