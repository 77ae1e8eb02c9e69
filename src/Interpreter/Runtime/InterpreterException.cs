namespace Interpreter.Runtime;

/// <summary>
/// A fault of the interpreter itself (an unsupported instruction or construct, an unresolvable member),
/// naming the module method, the IL offset and the instruction.
/// </summary>
public sealed class InterpreterException : Exception
{
    /// <summary>Creates the error for a place in a module method.</summary>
    public InterpreterException(string what, string method, int ilOffset, string opcode, Exception? inner = null)
        : base($"{what} at IL_{ilOffset:X4} ({opcode}) in {method}", inner)
    {
        MethodName = method;
        ILOffset = ilOffset;
        OpCode = opcode;
    }

    /// <summary>The module method ("Type.Method").</summary>
    public string MethodName { get; }

    /// <summary>The IL offset of the instruction.</summary>
    public int ILOffset { get; }

    /// <summary>The instruction as IL names it.</summary>
    public string OpCode { get; }
}
