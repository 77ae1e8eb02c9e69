using System.Runtime.CompilerServices;

namespace Interpreter.Runtime;

/// <summary>Small helpers over run-time services.</summary>
internal static class RuntimeHelpers2
{
    /// <summary>A boxed default value of a host value type.</summary>
    public static object? DefaultOf(Type type) => type.IsValueType && !type.IsByRefLike && !type.ContainsGenericParameters ? RuntimeHelpers.GetUninitializedObject(type) : null;
}
