/*
 * Runs span operations on strings: a slot that would hold a character span holds its text instead.
 * Register ties the span and string members to handlers, which take their operands from just below
 * top and return the new top. They read spans through TextOf, which also follows a reference to
 * the slot.
 */
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The compiler joins a char and strings through read-only character spans, a by-reference-only host
/// type that reflection cannot pass. Module code holds such a span as the string it views; these
/// redirections make, convert and concatenate them.
/// </summary>
internal static class CharSpanRedirections
{
    public static void Register(RedirectionRegistry registry)
    {
        Type span = typeof(ReadOnlySpan<char>);
        registry.Register(span.GetConstructor([typeof(char).MakeByRefType()]), FromChar);
        registry.Register(span.GetMethod(nameof(ToString), Type.EmptyTypes), SpanToString);
        registry.Register(span.GetProperty(nameof(ReadOnlySpan<char>.Length))!.GetMethod, SpanLength);
        registry.Register(typeof(string).GetMethods().FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == span), FromString);
        registry.Register(typeof(MemoryExtensions).GetMethod(nameof(MemoryExtensions.AsSpan), [typeof(string)]), FromString);
        // Only overloads whose parameters are all spans match; one handler serves them because it
        // takes the count from the method.
        foreach (MethodInfo concat in typeof(string).GetMethods().Where(m => m.Name == nameof(string.Concat) && m.GetParameters().Length is >= 2 and <= 4 && m.GetParameters().All(p => p.ParameterType == span)))
        {
            registry.Register(concat, Concat);
        }
    }

    /// <summary>
    /// A slot without a string, such as a default span or a null string, reads as empty text.
    /// </summary>
    private static string TextOf(EvalStack stack, int index) => stack.Resolve(index).O as string ?? "";

    private static int FromChar(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        var source = (ManagedRef)stack[top - 1].O!;
        string text = ((char)source.Load().I).ToString();
        // For a new object only the char reference is on the stack: with top 5, slot 4 is
        // overwritten and 5 returned. Otherwise slot 3 holds the address of an existing span,
        // which receives the string, and 3 is returned.
        if (isNewObject)
        {
            return stack.PushObject(top - 1, text);
        }

        ((ManagedRef)stack[top - 2].O!).Store(Slot.FromObject(text));
        return top - 2;
    }

    private static int FromString(EvalStack stack, int top, MethodDesc method, bool isNewObject) => stack.PushObject(top - 1, TextOf(stack, top - 1));

    private static int SpanToString(EvalStack stack, int top, MethodDesc method, bool isNewObject) => stack.PushObject(top - 1, TextOf(stack, top - 1));

    private static int SpanLength(EvalStack stack, int top, MethodDesc method, bool isNewObject) => stack.PushInt32(top - 1, TextOf(stack, top - 1).Length);

    private static int Concat(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        int n = method.ParameterTypes.Count;
        var parts = new string[n];
        for (int i = 0; i < n; i++)
        {
            // With top 10 and n 3, slots 7, 8 and 9 are read in order, the result goes to 7 and 8
            // is returned. Each text must be read before its slot is released.
            parts[i] = TextOf(stack, top - n + i);
            stack.Release(top - n + i);
        }

        return stack.PushObject(top - n, string.Concat(parts));
    }
}
