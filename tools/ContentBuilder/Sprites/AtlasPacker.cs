using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>
/// Places sprites on shelves, tallest first (then by name, so the layout does not depend on the
/// description's order), and gives the texture a power-of-two height.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Rectangles (top-left origin) by sprite name, and the texture size.</summary>
    public static (Dictionary<string, SKRectI> Rects, int Width, int Height) Pack(AtlasDescription atlas)
    {
        var rects = new Dictionary<string, SKRectI>(StringComparer.Ordinal);
        int x = atlas.Padding, y = atlas.Padding, shelf = 0;
        foreach (var s in atlas.Sprites.OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            if (x + s.Width + atlas.Padding > atlas.Width)
            {
                x = atlas.Padding;
                y += shelf + atlas.Padding;
                shelf = 0;
            }
            rects[s.Name] = new SKRectI(x, y, x + s.Width, y + s.Height);
            x += s.Width + atlas.Padding;
            shelf = Math.Max(shelf, s.Height);
        }
        int height = 64;
        while (height < y + shelf + atlas.Padding)
        {
            height *= 2;
        }
        return (rects, atlas.Width, height);
    }
}
