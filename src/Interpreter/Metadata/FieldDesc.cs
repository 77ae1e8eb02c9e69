using System.Reflection;
using System.Reflection.Metadata;

namespace Interpreter.Metadata;

/// <summary>A field of a module type (with its slot index) or of a host type.</summary>
public sealed class FieldDesc
{
    internal FieldDesc(TypeDesc owner, string name, TypeDesc type, bool isStatic)
    {
        Owner = owner;
        Name = name;
        Type = type;
        IsStatic = isStatic;
    }

    /// <summary>The type declaring the field.</summary>
    public TypeDesc Owner { get; }

    /// <summary>The field name.</summary>
    public string Name { get; }

    /// <summary>The field's type.</summary>
    public TypeDesc Type { get; }

    /// <summary>Whether the field is static.</summary>
    public bool IsStatic { get; }

    /// <summary>Whether the field is public.</summary>
    public bool IsPublic { get; internal set; }

    /// <summary>The host field, when the owner is a host type.</summary>
    public FieldInfo? HostField { get; internal set; }

    internal int Index { get; set; }
    internal FieldDefinitionHandle Handle { get; set; }
    internal ValueKind Kind => Type.ValueKind;

    /// <inheritdoc/>
    public override string ToString() => $"{Owner.FullName}::{Name}";
}
