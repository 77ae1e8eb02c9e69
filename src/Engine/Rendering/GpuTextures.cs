using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>GPU copies of CPU textures, made on first use while drawing in the window back end.</summary>
internal static class GpuTextures
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> s_entries = new();

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded again when its pixels changed.
    /// Call only while drawing in the window back end.</summary>
    public static unsafe Raylib_cs.Texture2D Get(Texture2D texture)
    {
        var e = s_entries.GetOrCreateValue(texture);
        if (e.Version == texture.Version && e.Texture.Id != 0) return e.Texture;
        fixed (byte* data = texture.Pixels)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(e.Texture, data);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(e.Texture, texture.Filter == TextureFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // Sprites sample up to their edges: repeating would blend in the texture's opposite side.
        Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
        e.Version = texture.Version;
        return e.Texture;
    }
}
