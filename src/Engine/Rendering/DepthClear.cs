using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Clears only the depth buffer (for cameras that draw over earlier ones). Raylib clears colour and depth
/// together, so this calls the system's OpenGL directly; where that library is missing it does nothing.</summary>
internal static partial class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void Run()
    {
        if (s_unavailable) return;
        try { GlClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            EngineLog.Warning($"Depth-only camera clears are not available here ({e.Message}).");
        }
    }
}
