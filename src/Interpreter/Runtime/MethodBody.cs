using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>A module method body decoded once: instructions, local types and handler clauses.</summary>
internal sealed class MethodBody
{
    public required Instruction[] Code { get; init; }
    /// <summary>The instructions before fusion: a fused instruction that meets values it does not handle is put back from here.</summary>
    public required Instruction[] Original { get; init; }

    public required TypeDesc[] Locals { get; init; }
    public required HandlerClause[] Clauses { get; init; }
    public required int MaxStack { get; init; }

    /// <summary>Initial values of the locals; locals of value types with storage of their own are listed in <see cref="FreshLocals"/>.</summary>
    public required Slot[] LocalTemplate { get; init; }

    /// <summary>Locals that need a new default value on every call (module structs and host structs).</summary>
    public required int[] FreshLocals { get; init; }

    /// <summary>Per argument (the receiver first), whether the body may change it: a store, or an address taken for
    /// more than reading a field. A module struct argument the body keeps as it is needs no copy of its own.</summary>
    public required bool[] ArgChanged { get; init; }

    /// <summary>Index of the instruction at an IL offset (or of the next one), for symbol lookups.</summary>
    public int IndexOfOffset(int offset)
    {
        for (int i = 0; i < Code.Length; i++)
        {
            if (Code[i].Offset >= offset)
            {
                return i;
            }
        }

        return Code.Length;
    }
}
