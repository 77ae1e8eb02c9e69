using System.Reflection;

namespace GameInit.Framework;

/// <summary>Runs the module image in the byte-code interpreter. The interpreter is not wired in yet, so start-up
/// selects the platform loader; what already exists is the lookup of generated bindings.</summary>
public static class InterpreterDllLoader
{
    /// <summary>The full name of the class with generated host bindings, looked up at run time.</summary>
    public const string GeneratedBindingsClass = "GameInit.Game.GeneratedBindings";

    /// <summary>Fails: the interpreted mode is not wired in yet.</summary>
    public static void Init(byte[] dll, byte[]? pdb, Action? completeCall) =>
        throw new NotSupportedException("The interpreted module mode is not available in this build.");

    internal static HotfixBaseEntry? CreateEntry(string name) => null;

    /// <summary>Calls the static <c>Initialize</c> of the generated bindings class with the domain, when that class
    /// and operation exist; otherwise does nothing. Returns whether it ran.</summary>
    public static bool RunGeneratedBindings(object domain)
    {
        var type = typeof(InterpreterDllLoader).Assembly.GetType(GeneratedBindingsClass) ?? Type.GetType(GeneratedBindingsClass);
        var init = type?.GetMethod("Initialize", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (init is null) return false;
        init.Invoke(null, [domain]);
        return true;
    }
}
