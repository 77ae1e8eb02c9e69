/*
 * Hooks five overloads of Activator.CreateInstance in the interpreter. The handler reads the
 * call's arguments from the evaluation stack, releases their slots, creates the object and pushes
 * the result where the first argument was. Types from the module are instantiated by the domain;
 * other types go to the real host method.
 */
using System.Globalization;
using System.Reflection;
using Interpreter;
using Interpreter.Interop;

namespace GameInit.Framework;

/// <summary>Redirects the standard library's creation by type so that a created adaptor comes back as its module object.</summary>
public static class ActivatorRedirect
{
    public static void Register(InterpreterDomain domain)
    {
        Type[][] overloads =
        [
            [typeof(Type), typeof(BindingFlags), typeof(Binder), typeof(object[]), typeof(CultureInfo)],
            [typeof(Type), typeof(BindingFlags), typeof(Binder), typeof(object[]), typeof(CultureInfo), typeof(object[])],
            [typeof(Type), typeof(object[])],
            [typeof(Type), typeof(object[]), typeof(object[])],
            [typeof(Type)],
        ];
        foreach (Type[] parameters in overloads)
        {
            MethodInfo? m = typeof(Activator).GetMethod(nameof(Activator.CreateInstance), BindingFlags.Public | BindingFlags.Static, parameters);
            if (m is not null) domain.RegisterRedirection(m, Create(m));
        }
    }

    private static RedirectionHandler Create(MethodInfo host) => (stack, top, _, _) =>
    {
        ParameterInfo[] ps = host.GetParameters();
        int first = top - ps.Length;
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            object? raw = stack.ReadObject(first + i);
            if (ps[i].ParameterType == typeof(object[]) && raw is not null and not object?[])
                throw new InvalidCastException($"argument {i} of {host.Name} is not an object array");
            // Flags are converted through their number, so a plain integer on the stack works as
            // well as an enum value.
            if (ps[i].ParameterType == typeof(BindingFlags))
                args[i] = raw is null ? throw new NullReferenceException("no binding flags") : (BindingFlags)Convert.ToInt32(raw, CultureInfo.InvariantCulture);
            else
                args[i] = raw is null ? null : stack.ReadObject(first + i, ps[i].ParameterType);
        }
        // Released only after every argument is read, and before the push reuses the first slot.
        for (int i = first; i < top; i++) stack.Release(i);
        object? made;
        // The module path uses only the type and the constructor arguments. On the host path
        // DoNotWrapExceptions lets a constructor's exception through as it is, not inside a
        // TargetInvocationException.
        if (InterpreterDomain.GetModuleType(args[0] as Type) is { } moduleType)
            made = stack.Domain.Instantiate(moduleType.FullName, FindArgs(ps, args));
        else
            made = host.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
        if (made is IAdaptorObject adaptor) made = adaptor.ILInstance;
        return stack.PushObject(first, made);
    };

    private static object?[] FindArgs(ParameterInfo[] ps, object?[] args)
    {
        // Matched by name because some overloads have two object[] parameters, args and the
        // activation attributes; with no args parameter, or a null one, the list is empty.
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].Name == "args" && args[i] is object?[] a) return a;
        return [];
    }
}
