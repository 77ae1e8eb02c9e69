using System.Reflection;
using System.Reflection.Emit;

namespace Interpreter.Interop;

/// <summary>
/// Calls a host virtual method without virtual dispatch, as a module override's base call must:
/// reflection would dispatch to the adaptor's override and so back into the module.
/// </summary>
internal static class NonVirtualInvoker
{
    // Shared by the domains of all threads (each domain runs on its own thread).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, Func<object, object?[], object?>?> Cache = new();

    public static Func<object, object?[], object?>? For(MethodInfo method) => Cache.GetOrAdd(method, Build);

    private static Func<object, object?[], object?>? Build(MethodInfo method)
    {
        ParameterInfo[] ps = method.GetParameters();
        if (method.DeclaringType is null || method.DeclaringType.IsValueType || ps.Any(p => p.ParameterType.IsByRef) || method.ReturnType.IsByRef || method.ContainsGenericParameters)
        {
            return null;
        }

        var dm = new DynamicMethod("base_" + method.Name, typeof(object), [typeof(object), typeof(object[])], method.DeclaringType, skipVisibility: true);
        ILGenerator il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, method.DeclaringType);
        for (int i = 0; i < ps.Length; i++)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(ps[i].ParameterType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ps[i].ParameterType);
        }

        il.Emit(OpCodes.Call, method);
        if (method.ReturnType == typeof(void))
        {
            il.Emit(OpCodes.Ldnull);
        }
        else if (method.ReturnType.IsValueType)
        {
            il.Emit(OpCodes.Box, method.ReturnType);
        }

        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object?[], object?>>();
    }
}
