/*
 * Loads an image file into a Raylib texture; a file that is missing or gets no texture id yields
 * an instance with Valid false.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A texture loaded to the GPU for a material.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Native;
    public bool Valid;

    public static GpuTexture Load(string path)
    {
        // A relative path is resolved against the program's folder, not the working directory.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        if (!File.Exists(full))
        {
            EngineLog.Warning($"Texture '{path}' was not found; the material is drawn without it.");
            return new GpuTexture();
        }
        var tex = Raylib_cs.Raylib.LoadTexture(full);
        return new GpuTexture { Native = tex, Valid = tex.Id != 0 };
    }
}
