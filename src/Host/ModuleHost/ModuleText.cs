using Interpreter;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>The text form of an adaptor: the module class's own when it overrides it, else the class's full name.</summary>
internal static class ModuleText
{
    internal static string? Of(InterpreterDomain? domain, ModuleObject? instance)
    {
        if (domain is null || instance is null) return null;
        return domain.FindOverride(instance.Type, typeof(object), nameof(ToString)) is null
            ? instance.Type.FullName
            : instance.ToString();
    }
}
