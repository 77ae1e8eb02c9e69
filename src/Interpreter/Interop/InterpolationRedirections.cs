/*
 * Lets module code run string interpolation although the host's handler struct cannot be called by
 * reflection. Register maps the constructors and methods of DefaultInterpolatedStringHandler that
 * can be served to one handler, Handle, which picks the action by member name. The constructor
 * must run first: it puts a Buffer where the struct would live, and the append calls and the final
 * ToString or ToStringAndClear find that same Buffer again through BufferOf. Text and format
 * provider live in the Buffer alone, so nothing is shared between two strings being built.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The compiler builds interpolated strings with a by-reference-only host struct that reflection cannot
/// call; these redirections keep the text in a buffer object held by the local instead.
/// </summary>
internal static class InterpolationRedirections
{
    public static void Register(RedirectionRegistry registry)
    {
        foreach (System.Reflection.MethodBase m in typeof(DefaultInterpolatedStringHandler).GetMembers()
                     .OfType<System.Reflection.MethodBase>()
                     .Where(m => m.DeclaringType == typeof(DefaultInterpolatedStringHandler)))
        {
            // Span parameters cannot be held in an evaluation slot as host values, so members
            // taking one get no redirection here.
            if (m.GetParameters().Any(p => p.ParameterType.IsByRefLike))
            {
                continue;
            }

            // AppendFormatted is registered by its generic definition, which the registry then
            // matches for every instantiation.
            registry.Register(m, Handle);
        }
    }

    private sealed class Buffer(IFormatProvider? provider)
    {
        public StringBuilder Text { get; } = new();
        public IFormatProvider? Provider { get; } = provider;
    }

    private static int Handle(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        int n = method.ParameterTypes.Count;
        // Arguments fill first to top - 1, with the receiver one below. With top = 10 and two
        // parameters, first is 8 and receiver is 7. A new-object call has no receiver slot.
        int first = top - n;
        int receiver = first - 1;
        switch (method.Name)
        {
            case ".ctor":
            {
                // Only the three-parameter constructor carries a provider, as its last argument;
                // the two length hints before it are not needed by a StringBuilder.
                IFormatProvider? provider = n == 3 ? stack.ReadObject(first + 2) as IFormatProvider : null;
                var buffer = new Buffer(provider);
                if (isNewObject)
                {
                    // A new-object call leaves its result where its first argument was; a plain
                    // constructor call instead stores through the reference to the local and
                    // leaves nothing on the stack.
                    return stack.PushObject(first, buffer);
                }

                ((ManagedRef)stack[receiver].O!).Store(Slot.FromObject(buffer));
                return receiver;
            }

            case "AppendLiteral":
                BufferOf(stack, receiver).Text.Append((string?)stack.ReadObject(first));
                return receiver;
            case "AppendFormatted":
            {
                Buffer b = BufferOf(stack, receiver);
                object? value = SlotConvert.ToHost(stack[first], method.Params[0], typeof(object));
                int alignment = 0;
                string? format = null;
                // The optional arguments are told apart by type, not position, since an overload
                // may have an alignment, a format, both or neither.
                for (int i = 1; i < n; i++)
                {
                    if (method.Params[i].HostType == typeof(int))
                    {
                        alignment = stack.ReadInt32(first + i);
                    }
                    else
                    {
                        format = (string?)stack.ReadObject(first + i);
                    }
                }

                // Alignment 8 with format F2 gives {0,8:F2}; zero alignment and a null format give
                // plain {0}. The invariant culture keeps the alignment digits parseable, while the
                // value itself is formatted with the buffer's provider.
                string composite = "{0" + (alignment != 0 ? "," + alignment.ToString(CultureInfo.InvariantCulture) : "") + (format is not null ? ":" + format : "") + "}";
                b.Text.AppendFormat(b.Provider, composite, value);
                return receiver;
            }

            case "ToStringAndClear":
            case "ToString":
            {
                Buffer b = BufferOf(stack, receiver);
                string text = b.Text.ToString();
                if (method.Name == "ToStringAndClear")
                {
                    b.Text.Clear();
                }

                return stack.PushObject(receiver, text);
            }

            default:
                throw new NotSupportedException($"{method.DisplayName} is not supported for module code");
        }
    }

    private static Buffer BufferOf(EvalStack stack, int index) => stack.Resolve(index).O as Buffer
        ?? throw new InvalidOperationException("interpolated string buffer missing");
}
