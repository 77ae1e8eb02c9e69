namespace GameInit.Framework;

/// <summary>Runs the module image in the byte-code interpreter. Not available in this build yet: start-up
/// selects the platform loader until the interpreter is wired in.</summary>
public static class InterpreterDllLoader
{
    /// <summary>Always fails: the interpreted mode is not wired in yet.</summary>
    public static void Init(byte[] dll, byte[]? pdb, Action? completeCall) =>
        throw new NotSupportedException("The interpreted module mode is not available in this build.");

    internal static HotfixBaseEntry? CreateEntry(string name) => null;
}
