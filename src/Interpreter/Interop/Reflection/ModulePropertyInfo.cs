/*
 * Presents a module property through the reflection API as a pair of optional accessors. GetValue
 * and SetValue take the accessor's descriptor and run it through ModuleMembers.Invoke, while the
 * accessor queries hand out the ModuleMethodInfo objects themselves. A missing accessor is null,
 * and CanRead, CanWrite and the index parameters follow from that.
 */
using System.Globalization;
using System.Reflection;
using Interpreter.Metadata;

namespace Interpreter.Interop.Reflection;

/// <summary>A property of a module type as reflection shows it; reading and writing run its accessors in the interpreter.</summary>
internal sealed class ModulePropertyInfo : PropertyInfo
{
    private readonly ModuleMethodInfo? getter;
    private readonly ModuleMethodInfo? setter;

    internal ModulePropertyInfo(TypeDesc owner, string name, TypeDesc type, ModuleMethodInfo? getter, ModuleMethodInfo? setter)
    {
        Owner = owner;
        Name = name;
        Type = type;
        this.getter = getter;
        this.setter = setter;
    }

    internal TypeDesc Owner { get; }

    internal TypeDesc Type { get; }

    internal MethodDesc? Getter => getter?.Method;

    internal MethodDesc? Setter => setter?.Method;

    public override string Name { get; }

    public override PropertyAttributes Attributes => PropertyAttributes.None;

    public override bool CanRead => getter is not null;

    public override bool CanWrite => setter is not null;

    public override Type PropertyType => Type.TypeObject;

    public override Type? DeclaringType => Owner.TypeObject;

    public override Type? ReflectedType => DeclaringType;

    /// <summary>
    /// Getter comes before setter; absent accessors are dropped, and non-public ones too unless
    /// nonPublic is true.
    /// </summary>
    public override MethodInfo[] GetAccessors(bool nonPublic) => [.. new[] { getter, setter }.Where(m => m is not null && (nonPublic || m.IsPublic)).Select(m => (MethodInfo)m!)];

    public override MethodInfo? GetGetMethod(bool nonPublic) => getter is not null && (nonPublic || getter.IsPublic) ? getter : null;

    public override MethodInfo? GetSetMethod(bool nonPublic) => setter is not null && (nonPublic || setter.IsPublic) ? setter : null;

    public override ParameterInfo[] GetIndexParameters()
    {
        if (getter is not null)
        {
            return getter.GetParameters();
        }

        // A setter takes the indices followed by the new value, so its last parameter is cut off:
        // a setter with (int, string) leaves one int index, and a plain property's setter leaves
        // none.
        return setter is null ? [] : setter.GetParameters()[..^1];
    }

    public override object? GetValue(object? obj, BindingFlags invokeAttr, Binder? binder, object?[]? index, CultureInfo? culture)
    {
        // A write-only property fails here, before any interpreted code runs.
        MethodDesc get = Getter ?? throw new ArgumentException("Property get method not found.");
        return ModuleMembers.Invoke(get, obj, index ?? [], invokeAttr);
    }

    public override void SetValue(object? obj, object? value, BindingFlags invokeAttr, Binder? binder, object?[]? index, CultureInfo? culture)
    {
        MethodDesc set = Setter ?? throw new ArgumentException("Property set method not found.");
        // The value goes last, where the setter expects it: index [3] with value "x" becomes [3,
        // "x"], and a null index leaves only the value.
        ModuleMembers.Invoke(set, obj, [.. index ?? [], value], invokeAttr);
    }

    public override object[] GetCustomAttributes(bool inherit) => [];

    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

    public override bool IsDefined(Type attributeType, bool inherit) => false;

    public override string ToString() => PropertyType.Name + " " + Name;
}
