using System.Reflection.Metadata;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>An exception-handling clause with its ranges as instruction indices (end exclusive).</summary>
internal sealed class HandlerClause
{
    public ExceptionRegionKind Kind;
    public int TryStart;
    public int TryEnd;
    public int HandlerStart;
    public int HandlerEnd;
    public int FilterStart;
    public TypeDesc? CatchType;

    public bool TryCovers(int ip) => ip >= TryStart && ip < TryEnd;

    public bool HandlerCovers(int ip) => ip >= HandlerStart && ip < HandlerEnd;
}
