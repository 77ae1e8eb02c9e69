using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>An image held on the CPU as RGBA bytes (row 0 at the top, as in the image file); the window back end
/// makes a GPU copy of it the first time it is drawn.</summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    /// <summary>An empty (transparent) texture of the given size.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The texture's name (for logs and atlases).</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>How the texture is sampled when drawn scaled. Default value: bilinear.</summary>
    public TextureFilterMode Filter { get; set; } = TextureFilterMode.Bilinear;

    /// <summary>Goes up each time the pixels change, so a GPU copy knows it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Decodes PNG (or another format Raylib reads) bytes; works without a window.</summary>
    /// <exception cref="FormatException">The bytes are not an image.</exception>
    public static unsafe Texture2D FromImageBytes(byte[] bytes, string name, string extension = ".png")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new FormatException($"image '{name}' is empty");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(extension, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new FormatException($"image '{name}' could not be decoded");
        try
        {
            var tex = new Texture2D(image.Width, image.Height, name);
            var colors = Raylib.LoadImageColors(image);
            try { new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).CopyTo(tex._pixels); }
            finally { Raylib.UnloadImageColors(colors); }
            return tex;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Like <see cref="FromImageBytes"/>, but logs a fault and returns false instead of throwing.</summary>
    public static bool TryFromImageBytes(byte[] bytes, string name, out Texture2D? texture)
    {
        try
        {
            texture = FromImageBytes(bytes, name);
            return true;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Texture '{name}': {e.Message}");
            texture = null;
            return false;
        }
    }

    /// <summary>The colour of a pixel (x from the left, y from the top).</summary>
    public Core.Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Core.Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets a pixel (x from the left, y from the top).</summary>
    public void SetPixel(int x, int y, Core.Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
        Version++;
    }

    /// <summary>Fills a block of pixels with one colour.</summary>
    public void FillRect(int x, int y, int width, int height, Core.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + height); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + width); xx++)
            {
                int i = (yy * Width + xx) * 4;
                _pixels[i] = r;
                _pixels[i + 1] = g;
                _pixels[i + 2] = b;
                _pixels[i + 3] = a;
            }
        Version++;
    }

    /// <summary>Copies RGBA bytes into a block of the texture (rows from the top).</summary>
    internal void Blit(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        for (int row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(_pixels.AsSpan(((y + row) * Width + x) * 4, width * 4));
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
