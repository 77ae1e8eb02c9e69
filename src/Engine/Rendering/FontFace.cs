using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>One font at one pixel size: glyph metrics and a white atlas whose alpha is the glyph coverage.</summary>
internal sealed class FontFace
{
    /// <summary>Where a glyph's picture lies in the atlas and how it sits on the line.</summary>
    public readonly record struct Glyph(int Codepoint, Rect Source, float OffsetX, float OffsetY, float Advance);

    private readonly Dictionary<int, Glyph> _glyphs = new();

    private FontFace(int size) => Size = size;

    /// <summary>Pixel size the glyphs were made for.</summary>
    public int Size { get; }

    /// <summary>The glyph atlas, or null for Raylib's built-in font (drawn through Raylib directly).</summary>
    public Texture2D? Atlas { get; private set; }

    /// <summary>Number of glyphs.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>True when the face has the codepoint.</summary>
    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph for a codepoint, falling back to '?' and then to an empty space.</summary>
    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        if (_glyphs.TryGetValue('?', out g)) return g;
        return new Glyph(codepoint, default, 0, 0, Size * 0.5f);
    }

    /// <summary>Rasterises a TrueType font; works without a window.</summary>
    public static unsafe FontFace Rasterise(byte[] ttf, int size, IReadOnlyCollection<int> extra, bool onlyThese = false)
    {
        var codepoints = new List<int>();
        if (!onlyThese)
        {
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 384; c++) codepoints.Add(c);
            codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6 });
        }
        foreach (var c in extra) if (!codepoints.Contains(c)) codepoints.Add(c);
        var face = new FontFace(size);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        // Raylib warns about every glyph taller than the nominal size (accented capitals); that is expected here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = ttf)
            fixed (int* cp = cps)
                glyphs = Raylib.LoadFontData(data, ttf.Length, size, cp, cps.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (glyphs == null) return face;
        try { face.Pack(glyphs, cps.Length); }
        finally { Raylib.UnloadFontData(glyphs, cps.Length); }
        return face;
    }

    /// <summary>Metrics of Raylib's built-in font at <paramref name="size"/> (its glyphs are about half as wide as high).</summary>
    public static FontFace Builtin(int size)
    {
        var face = new FontFace(size);
        for (int c = 32; c < 127; c++) face._glyphs[c] = new Glyph(c, default, 0, 0, size * 0.55f);
        return face;
    }

    private unsafe void Pack(GlyphInfo* glyphs, int count)
    {
        // Shelf packing: glyphs in rows of the atlas width, one pixel of padding around each.
        const int Pad = 1;
        int width = Math.Clamp(NextPow2((int)MathF.Sqrt(count) * (Size + 2 * Pad)), 64, 4096);
        int x = Pad, y = Pad, rowHeight = 0;
        var places = new (int X, int Y)[count];
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (x + img.Width + Pad > width) { x = Pad; y += rowHeight + Pad; rowHeight = 0; }
            places[i] = (x, y);
            x += img.Width + Pad;
            rowHeight = Math.Max(rowHeight, img.Height);
        }
        int height = Math.Max(1, NextPow2(y + rowHeight + Pad));
        var atlas = new Texture2D(width, height, $"glyphs {Size}px");
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            var rect = new Rect(places[i].X, places[i].Y, img.Width, img.Height);
            if (img.Width > 0 && img.Height > 0 && img.Data != null)
            {
                var rgba = new byte[img.Width * img.Height * 4];
                var src = (byte*)img.Data;
                for (int p = 0; p < img.Width * img.Height; p++)
                {
                    rgba[p * 4] = 255;
                    rgba[p * 4 + 1] = 255;
                    rgba[p * 4 + 2] = 255;
                    rgba[p * 4 + 3] = src[p];
                }
                atlas.Blit(places[i].X, places[i].Y, img.Width, img.Height, rgba);
            }
            _glyphs[g.Value] = new Glyph(g.Value, rect, g.OffsetX, g.OffsetY, g.AdvanceX);
        }
        Atlas = atlas;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
