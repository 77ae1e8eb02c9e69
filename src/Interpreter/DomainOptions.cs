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

    /// <summary>
    /// Types of loaded images (by full name, "Ns.Outer+Inner") that run compiled: every reference to one,
    /// from its own image too, reaches the compiled type of the image's assembly by reflection, as a
    /// reference to a host assembly does. Their nested types run compiled with them. None by default.
    /// </summary>
    public Func<string, bool>? RunsCompiled { get; init; }
}
