using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace GameInit.Framework;

/// <summary>Loads the module image into the running process with the platform's own loader. The host and
/// engine assemblies already loaded are shared with the module.</summary>
public static class SystemDllLoader
{
    private static Assembly? _assembly;

    /// <summary>The loaded module, or null.</summary>
    public static Assembly? assembly => _assembly;

    /// <summary>Loads <paramref name="dll"/> (<paramref name="pdb"/> is not used), logs the build kind and calls
    /// <paramref name="completeCall"/>.</summary>
    public static void Init(byte[] dll, byte[]? pdb, Action? completeCall)
    {
        var context = new ModuleLoadContext();
        using (var stream = new MemoryStream(dll)) _assembly = context.LoadFromStream(stream);
        var debuggable = _assembly.GetCustomAttribute<DebuggableAttribute>();
        Logger.Log("加载的dll模式:" + (debuggable is { IsJITTrackingEnabled: true } ? "Debug" : "Release"));
        completeCall?.Invoke();
    }

    /// <summary>A context of its own for each loaded image, so a replaced module can load beside an older one;
    /// every dependency resolves to the assemblies the process already has.</summary>
    private sealed class ModuleLoadContext() : AssemblyLoadContext("HotfixModule", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }
}
