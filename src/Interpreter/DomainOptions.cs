using System.Reflection;

namespace Interpreter;

/// <summary>Settings of an interpreter domain; the defaults serve the game.</summary>
public sealed class DomainOptions
{
    /// <summary>Deepest nesting of module calls before <see cref="Runtime.CallDepthExceededException"/> is raised.</summary>
    public int MaxCallDepth { get; init; } = 4096;

    /// <summary>Slots of the evaluation stack shared by all frames.</summary>
    public int StackSlots { get; init; } = 1 << 18;

    /// <summary>Finds host assemblies the module references; by default loaded assemblies first, then the standard load.</summary>
    public Func<AssemblyName, Assembly?>? AssemblyResolver { get; init; }
}
