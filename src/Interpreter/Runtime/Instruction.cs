using System.Reflection.Metadata;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>One decoded instruction: the folded opcode, its operands and where it came from.</summary>
internal struct Instruction
{
    public Op Op;

    /// <summary>Value kind of a typed load, store or conversion.</summary>
    public ValueKind Kind;

    /// <summary>Integer operand: index, constant or branch target (instruction index).</summary>
    public int A;

    /// <summary>Wide constant (ldc.i8, or the bits of ldc.r4/ldc.r8).</summary>
    public long B;

    /// <summary>Resolved operand: a method, field, type, string or switch table.</summary>
    public object? Operand;

    /// <summary>The type of a constrained. prefix on the following call.</summary>
    public TypeDesc? Constrained;

    /// <summary>IL offset of the instruction.</summary>
    public int Offset;

    /// <summary>The IL opcode as written, for messages.</summary>
    public ILOpCode Code;
}
