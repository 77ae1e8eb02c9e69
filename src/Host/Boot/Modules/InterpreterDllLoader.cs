using System.Reflection;
using Interpreter;

namespace GameInit.Framework;

/// <summary>Runs the module image in the byte-code interpreter: one domain per load, with the host registered.</summary>
public static class InterpreterDllLoader
{
    /// <summary>The full name of the class with generated host bindings, looked up at run time.</summary>
    public const string GeneratedBindingsClass = "GameInit.Game.GeneratedBindings";

    private static InterpreterDomain? _appdomain;

    /// <summary>The domain of the last load, or null before one.</summary>
    public static InterpreterDomain? appdomain => _appdomain;

    /// <summary>Creates a domain with default options, loads the image (with its symbols when given), registers the
    /// host, then the generated bindings when the host carries them, and calls <paramref name="completeCall"/>.</summary>
    public static void Init(byte[] dll, byte[]? pdb, Action? completeCall)
    {
        _appdomain = new InterpreterDomain();
        using var image = new MemoryStream(dll, writable: false);
        using var symbols = pdb is null ? null : new MemoryStream(pdb, writable: false);
        _appdomain.LoadAssembly(image, symbols);
        InterpreterRegister.Init(_appdomain);
        RunGeneratedBindings(_appdomain);
        completeCall?.Invoke();
    }

    /// <summary>Takes an existing domain and registers the host with it.</summary>
    public static void Init(InterpreterDomain domain)
    {
        _appdomain = domain;
        InterpreterRegister.Init(domain);
    }

    /// <summary>Creates the module entry class <paramref name="name"/> through the domain; null when the module has no such class.</summary>
    internal static HotfixBaseEntry? CreateEntry(string name) => _appdomain?.Instantiate<HotfixBaseEntry>(name);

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
