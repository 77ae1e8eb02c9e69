/*
 * Shows a module field to host reflection while its value stays in the interpreter. A constant
 * carries its boxed value and has no storage; any other field has a FieldDesc whose Index selects
 * a slot. GetValue and SetValue both go through Storage, which picks the type's static slots or
 * the target object's fields and checks the target. Incoming values pass
 * ModuleMembers.CheckArgument before they reach a slot.
 */
using System.Globalization;
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop.Reflection;

/// <summary>A field of a module type as reflection shows it: values are read and written in the interpreter's storage.</summary>
internal sealed class ModuleFieldInfo : FieldInfo
{
    /// <summary>
    /// Null exactly for constants, so the IsLiteral test must come before any use of it.
    /// </summary>
    private readonly FieldDesc? field;
    /// <summary>
    /// The boxed constant; it stays null for a field with storage.
    /// </summary>
    private readonly object? literal;

    internal ModuleFieldInfo(TypeDesc owner, string name, TypeDesc type, FieldAttributes attributes, FieldDesc? field, object? literal)
    {
        Owner = owner;
        Name = name;
        Type = type;
        Attributes = attributes;
        this.field = field;
        this.literal = literal;
    }

    internal TypeDesc Owner { get; }

    internal TypeDesc Type { get; }

    public override string Name { get; }

    public override FieldAttributes Attributes { get; }

    public override Type FieldType => Type.TypeObject;

    public override Type? DeclaringType => Owner.TypeObject;

    public override Type? ReflectedType => DeclaringType;

    public override RuntimeFieldHandle FieldHandle => throw new NotSupportedException($"module field {Owner.FullName}.{Name} has no run-time handle");

    public override object? GetValue(object? obj)
    {
        // Constants need no target, so obj is ignored here.
        if (IsLiteral)
        {
            return literal;
        }

        return SlotConvert.ToHost(Storage(obj)[field!.Index], Type, typeof(object));
    }

    public override void SetValue(object? obj, object? value, BindingFlags invokeAttr, Binder? binder, CultureInfo? culture)
    {
        // Only static readonly fields and constants are refused; a readonly instance field can be
        // set.
        if (IsLiteral || (IsInitOnly && IsStatic))
        {
            throw new FieldAccessException($"Cannot set initonly static field '{Name}' after type '{Owner.FullName}' is initialized.");
        }

        // Resolving storage first means a bad target is reported before a bad value, and a static
        // field's type is initialized before the write.
        Slot[] storage = Storage(obj);
        object? checkedValue = ModuleMembers.CheckArgument(value, Type);
        // Narrowing fits the slot to the field's declared kind, so later reads see the form that
        // kind expects.
        storage[field!.Index] = SlotConvert.Narrow(SlotConvert.FromHost(checkedValue, Type), Type.ValueKind);
    }

    private Slot[] Storage(object? obj)
    {
        if (IsStatic)
        {
            // Static initialization must run before the slots are touched; otherwise a read could
            // miss the initializer's values, or a later initializer could overwrite what was set.
            Owner.Module!.Domain.Engine.EnsureStaticInit(Owner, forStaticField: true);
            return Owner.Statics;
        }

        // The target may be a module object or a host partner that stands for one.
        ModuleObject target = InterpreterDomain.GetModuleObject(obj) ?? throw new TargetException("Non-static field requires a target.");
        // Index is meaningful only in objects of the owner type or a type derived from it; without
        // this check it could select an unrelated field.
        if (!Owner.IsAssignableFrom(target.Type))
        {
            throw new ArgumentException($"Field {Name} defined on type {Owner.FullName} is not a field on the target object which is of type {target.Type.FullName}.");
        }

        return target.Fields;
    }

    public override object[] GetCustomAttributes(bool inherit) => [];

    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

    public override bool IsDefined(Type attributeType, bool inherit) => false;

    public override string ToString() => FieldType.Name + " " + Name;
}
