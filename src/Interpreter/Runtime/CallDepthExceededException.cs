namespace Interpreter.Runtime;

/// <summary>Raised when module calls nest deeper than the domain allows; module and host code may catch it.</summary>
public sealed class CallDepthExceededException(int depth, string method)
    : Exception($"module call depth limit of {depth} frames exceeded when calling {method}")
{
    /// <summary>The depth limit that was reached.</summary>
    public int Depth { get; } = depth;
}
