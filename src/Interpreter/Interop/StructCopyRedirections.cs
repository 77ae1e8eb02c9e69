/*
 * Runs the real host copy operation by reflection, then repairs its outcome when the elements are
 * module structs. Register ties each host method to the place where its copy lands, and Add binds
 * that target into a handler that calls CallAndCopy. CallAndCopy reads the operands from the
 * stack, invokes the host, lets Fill replace the elements, writes by-ref arguments back and pushes
 * the result. For other element types the host's outcome is left as it is.
 */
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// Host operations that copy or fill arrays and lists: over module structs (held as module objects)
/// they would share elements or leave nulls, so after the host call every element of the copy gets
/// its own value and every empty element the struct's default, as the run time's value copies do.
/// </summary>
internal static class StructCopyRedirections
{
    /// <summary>Where the copy lands: the result (or new object), the receiver, or an argument by index.</summary>
    private const int Result = -1, Receiver = -2;

    /// <summary>
    /// The last argument of each Add must match the host signature, since a wrong index would make
    /// Fill work on another operand: Array.Copy(source, destination, length) has its destination at
    /// 1, but the overloads with start indices have it at 2.
    /// </summary>
    public static void Register(RedirectionRegistry registry)
    {
        Add(registry, typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(Array), typeof(int)]), 1);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(Array), typeof(long)]), 1);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(int), typeof(Array), typeof(int), typeof(int)]), 2);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(long), typeof(Array), typeof(long), typeof(long)]), 2);
        Add(registry, typeof(Array).GetMethod(nameof(Array.ConstrainedCopy)), 2);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Clone)), Result);
        Add(registry, typeof(Array).GetMethod(nameof(Array.CopyTo), [typeof(Array), typeof(int)]), 0);
        Add(registry, typeof(Array).GetMethod(nameof(Array.CopyTo), [typeof(Array), typeof(long)]), 0);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array)]), 0);
        Add(registry, typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array), typeof(int), typeof(int)]), 0);
        // The array is passed by reference here, so index 0 means the array the host left in the
        // argument after resizing.
        Add(registry, typeof(Array).GetMethod(nameof(Array.Resize)), 0);
        Add(registry, typeof(Enumerable).GetMethod(nameof(Enumerable.ToArray)), Result);
        Add(registry, typeof(Enumerable).GetMethod(nameof(Enumerable.ToList)), Result);
        Type list = typeof(List<>);
        Type element = list.GetGenericArguments()[0];
        Add(registry, list.GetConstructor([typeof(IEnumerable<>).MakeGenericType(element)]), Result);
        Add(registry, list.GetMethod(nameof(List<int>.AddRange)), Receiver);
        Add(registry, list.GetMethod(nameof(List<int>.InsertRange)), Receiver);
        Add(registry, list.GetMethod(nameof(List<int>.ToArray)), Result);
        Add(registry, list.GetMethod(nameof(List<int>.GetRange)), Result);
        Add(registry, list.GetMethod(nameof(List<int>.CopyTo), [element.MakeArrayType(), typeof(int)]), 0);
        Add(registry, list.GetMethod(nameof(List<int>.CopyTo), [element.MakeArrayType()]), 0);
    }

    /// <summary>
    /// A lookup that finds no host method throws at registration, rather than leaving that copy
    /// silently unrepaired.
    /// </summary>
    private static void Add(RedirectionRegistry registry, MethodBase? method, int target)
        => registry.Register(method ?? throw new MissingMethodException("a copying host method is missing"), (stack, top, m, isNewObject) => CallAndCopy(stack, top, m, isNewObject, target));

    private static int CallAndCopy(EvalStack stack, int top, MethodDesc method, bool isNewObject, int target)
    {
        MethodBase host = method.HostMethod!;
        ParameterInfo[] ps = host.GetParameters();
        bool hasReceiver = method.HasThis && !isNewObject;
        // Operands end just below top. GetRange(int, int) with top 10 has its receiver at 7 and
        // arguments at 8 and 9; a constructor call has no receiver slot, so with one argument
        // first and a0 are both 9.
        int first = top - ps.Length - (hasReceiver ? 1 : 0);
        int a0 = hasReceiver ? first + 1 : first;
        object? receiver = hasReceiver ? stack.ReadObject(first) : null;
        var args = new object?[ps.Length];
        var refs = new ManagedRef?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].ParameterType.IsByRef)
            {
                // Reflection takes the value itself for a by-ref parameter and writes the new one
                // into args, so the reference is kept aside for the store after the call.
                refs[i] = (ManagedRef)stack[a0 + i].O!;
                args[i] = refs[i]!.Load().O;
            }
            else
            {
                args[i] = stack.ReadObject(a0 + i, ps[i].ParameterType);
            }
        }

        // The element type comes from the method's type argument (ToArray), else the declaring
        // type's (List), else from the first array operand that ModuleArrays has an element type
        // for, as for Array.Copy.
        TypeDesc? element = method.GenericArguments.Count > 0 ? method.GenericArguments[0]
            : method.DeclaringType.TypeArgs.Length > 0 ? method.DeclaringType.TypeArgs[0]
            : args.Append(receiver).OfType<Array>().Select(ModuleArrays.ElementOf).FirstOrDefault(e => e is not null);
        // DoNotWrapExceptions lets a host exception through with its own type instead of inside a
        // TargetInvocationException.
        object? result = host is ConstructorInfo ctor
            ? ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null)
            : host.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);

        if (element is { ValueKind: ValueKind.ModuleStruct })
        {
            // This treats the whole target collection, not only the range the host copied.
            Fill(target switch
            {
                Result => result,
                Receiver => receiver,
                _ => args[target],
            }, element);
        }

        // Stored only after Fill, so the caller's variable receives the repaired array.
        for (int i = 0; i < ps.Length; i++)
        {
            refs[i]?.Store(Slot.FromObject(args[i]));
        }

        // Operands are released before the push because the result reuses the first operand's
        // slot.
        for (int i = first; i < top; i++)
        {
            stack.Release(i);
        }

        bool returns = isNewObject || (host is MethodInfo mi && mi.ReturnType != typeof(void));
        return returns ? stack.PushObject(first, result) : first;
    }

    /// <summary>Gives every element its own copy of its value, and every empty one the struct's default.</summary>
    private static void Fill(object? collection, TypeDesc element)
    {
        switch (collection)
        {
            // Array covariance lets this match one-dimensional arrays of reference types, which is
            // how module structs are held.
            case object?[] array:
                for (int i = 0; i < array.Length; i++)
                {
                    // Copying breaks the sharing with the source array; a null left by Clear or by
                    // growing in Resize becomes a default struct.
                    array[i] = array[i] is ModuleObject mo ? mo.Copy() : ModuleObject.CreateDefault(element);
                }

                // The host array type doesn't name the module struct, so the element type is
                // recorded for this array.
                ModuleArrays.Remember(array, element);
                break;
            case List<ModuleObject> list:
                for (int i = 0; i < list.Count; i++)
                {
                    list[i] = list[i]?.Copy() ?? ModuleObject.CreateDefault(element);
                }

                break;
        }
    }
}
