/*
 * Presents a MethodDesc through the reflection API, so that code expecting a MethodInfo can
 * inspect and call it. Name, attributes and types are read from the descriptor on demand, with
 * types given as their TypeObject. Invoke passes the descriptor, receiver, arguments and binding
 * flags to ModuleMembers.Invoke; the binder and culture are ignored. Custom attributes are
 * reported as absent.
 */
using System.Globalization;
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop.Reflection;

/// <summary>A method of a module type as reflection shows it; invoking it runs the method in the interpreter.</summary>
internal sealed class ModuleMethodInfo : MethodInfo
{
    /// <summary>
    /// Filled by the first GetParameters call and kept, so later calls yield the same parameter
    /// objects.
    /// </summary>
    private ParameterInfo[]? parameters;

    internal ModuleMethodInfo(MethodDesc method)
    {
        Method = method;
    }

    internal MethodDesc Method { get; }

    public override string Name => Method.Name;

    public override MethodAttributes Attributes => Method.Attributes;

    public override Type ReturnType => Method.ReturnType.TypeObject;

    public override Type? DeclaringType => Method.DeclaringType.TypeObject;

    public override Type? ReflectedType => DeclaringType;

    public override ICustomAttributeProvider ReturnTypeCustomAttributes => ReturnParameter;

    /// <summary>
    /// Position -1 and a null name mark the return value, as reflection does; a new object is made
    /// on each read.
    /// </summary>
    public override ParameterInfo ReturnParameter => new ModuleParameterInfo(this, null, ReturnType, -1);

    public override RuntimeMethodHandle MethodHandle => throw new NotSupportedException($"module method {Method.DisplayName} has no run-time handle");

    public override CallingConventions CallingConvention => Method.HasThis ? CallingConventions.Standard | CallingConventions.HasThis : CallingConventions.Standard;

    public override MethodInfo GetBaseDefinition() => this;

    public override MethodImplAttributes GetMethodImplementationFlags() => MethodImplAttributes.IL;

    public override ParameterInfo[] GetParameters()
    {
        // The name list may be shorter than the parameter list; parameters past its end get a null
        // name.
        parameters ??= [.. Method.Params.Select((p, i) => (ParameterInfo)new ModuleParameterInfo(this, i < Method.ParameterNames.Count ? Method.ParameterNames[i] : null, p.TypeObject, i))];
        // Callers get their own array, so writing to it can't damage the cached one.
        return [.. parameters];
    }

    public override object? Invoke(object? obj, BindingFlags invokeAttr, Binder? binder, object?[]? parameters, CultureInfo? culture)
        => ModuleMembers.Invoke(Method, obj, parameters, invokeAttr);

    public override object[] GetCustomAttributes(bool inherit) => [];

    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

    public override bool IsDefined(Type attributeType, bool inherit) => false;

    public override string ToString() => ReturnType.Name + " " + Name + "(" + string.Join(", ", Method.Params.Select(p => p.TypeObject.Name)) + ")";
}
