/*
 * Sets the protected fields that the base ParameterInfo properties read, so Member, Name,
 * ParameterType and Position work without overrides here; a null name is allowed, and attribute
 * queries find nothing.
 */
using System.Reflection;

namespace Interpreter.Interop.Reflection;

/// <summary>A parameter of a module method as reflection shows it.</summary>
internal sealed class ModuleParameterInfo : ParameterInfo
{
    internal ModuleParameterInfo(MemberInfo member, string? name, Type type, int position)
    {
        MemberImpl = member;
        NameImpl = name;
        ClassImpl = type;
        PositionImpl = position;
    }

    public override object[] GetCustomAttributes(bool inherit) => [];

    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

    public override bool IsDefined(Type attributeType, bool inherit) => false;
}
