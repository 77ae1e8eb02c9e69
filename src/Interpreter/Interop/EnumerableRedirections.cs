/*
 * Replaces generic host calls whose type argument may be a module type, which the host method
 * cannot check or print itself. Register routes Cast and OfType to one handler, which passes
 * module types to the lazy iterator FilterTo, and the generic Join and Concat to another, which
 * turns module enum values into names first. Other type arguments go on to the real host method.
 */
using System.Collections;
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// Host generic methods whose element type is a module type: <c>Cast</c> and <c>OfType</c> check elements
/// against the module type (the host sees only the storage type), and <c>string.Join</c>/<c>Concat</c>
/// print module enum elements by their names.
/// </summary>
internal static class EnumerableRedirections
{
    /// <summary>
    /// Looked up by reflection because the storage type that closes S is known only at run time.
    /// </summary>
    private static readonly MethodInfo Filter = typeof(EnumerableRedirections).GetMethod(nameof(FilterTo), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Register(RedirectionRegistry registry)
    {
        registry.Register(typeof(Enumerable).GetMethod(nameof(Enumerable.Cast)), CastOrOfType);
        registry.Register(typeof(Enumerable).GetMethod(nameof(Enumerable.OfType)), CastOrOfType);
        // The "or" belongs to the name pattern, so the generic condition covers both names.
        foreach (MethodInfo m in typeof(string).GetMethods().Where(m => m.IsGenericMethodDefinition && m.Name is nameof(string.Join) or nameof(string.Concat)))
        {
            registry.Register(m, JoinOrConcat);
        }
    }

    private static int CastOrOfType(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc type = method.GenericArguments[0];
        object? source = stack.ReadObject(top - 1);
        if (!type.IsModuleType)
        {
            // DoNotWrapExceptions lets module code see the exception the host method threw, not a
            // TargetInvocationException around it.
            return stack.PushObject(top - 1, method.HostMethod!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [source], null));
        }

        // Checked here because FilterTo is an iterator: a check inside it would not run until the
        // first element is requested.
        ArgumentNullException.ThrowIfNull(source, "source");
        bool strict = method.Name == nameof(Enumerable.Cast);
        Type storage = TypeSystem.StorageTypeOf(type);
        object result = Filter.MakeGenericMethod(storage).Invoke(null, BindingFlags.DoNotWrapExceptions, null, [(IEnumerable)source, type, strict], null)!;
        return stack.PushObject(top - 1, result);
    }

    private static IEnumerable<S> FilterTo<S>(IEnumerable source, TypeDesc type, bool strict)
    {
        foreach (object? o in source)
        {
            if (o is null)
            {
                if (strict)
                {
                    // Cast keeps a null for a reference type but fails for a value type, as
                    // unboxing null does; OfType drops nulls.
                    yield return type.IsValueType ? throw new NullReferenceException() : default!;
                }

                continue;
            }

            ModuleObject? mo = InterpreterDomain.GetModuleObject(o);
            if (type.IsEnum)
            {
                // An enum element is either a module object, matched by its exact type, or a bare
                // number, matched only by the underlying type: a boxed int passes for any
                // int-backed enum.
                if (mo is not null ? ReferenceEquals(mo.Type, type) : o.GetType() == type.EnumUnderlying!.HostType)
                {
                    yield return (S)Convert.ChangeType(mo is not null ? mo.Fields[0].I : SlotConvert.ToInt64(o), typeof(S), System.Globalization.CultureInfo.InvariantCulture);
                    continue;
                }
            }
            else if (mo is not null && type.IsAssignableFrom(mo.Type) && o is S)
            {
                // Value types are copied so that the consumer does not share the instance held by
                // the source.
                yield return (S)(object)(type.IsValueType ? mo.Copy() : mo);
                continue;
            }

            // Reached only by elements that did not match: Cast throws during enumeration, after
            // earlier elements were already yielded, while OfType moves on.
            if (strict)
            {
                throw new InvalidCastException($"Unable to cast object of type '{(mo is not null ? mo.Type.FullName : o.GetType().FullName)}' to type '{type.FullName}'.");
            }
        }
    }

    private static int JoinOrConcat(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc type = method.GenericArguments[0];
        int n = method.ParameterTypes.Count;
        int first = top - n;
        object?[] args = [.. Enumerable.Range(first, n).Select(i => stack.ReadObject(i, method.ParameterTypes[i - first].HostType))];
        // The values are the last parameter in each registered overload, with or without a
        // separator before them.
        if (type.IsModuleType && type.IsEnum && args[^1] is IEnumerable values)
        {
            args[^1] = values.Cast<object?>().Select(v => v is null ? null : ModuleEnums.Format(type, SlotConvert.ToInt64(v), null)).ToList();
            // The arguments now hold a list of strings, so the same overload is closed over string
            // to accept it. Null elements stay null and print as empty text.
            MethodInfo text = method.HostMethod!.IsGenericMethod ? ((MethodInfo)method.HostMethod).GetGenericMethodDefinition().MakeGenericMethod(typeof(string)) : (MethodInfo)method.HostMethod;
            return stack.PushObject(first, text.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null));
        }

        return stack.PushObject(first, method.HostMethod!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null));
    }
}
