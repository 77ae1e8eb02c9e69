using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws the atlas of plain UI shapes on the CPU: "White", "Panel" and "Frame" (rounded, sliceable),
/// "Circle", "Ring", "Check", "Star", "Arrow" and "Diamond", each a 64-pixel white shape with soft edges so that
/// any colour can tint it.</summary>
internal static class BuiltinAtlas
{
    private const int Cell = 64;

    // Cells sit two pixels apart so that smooth sampling at a sprite's edge never picks up its neighbour.
    private const int Stride = Cell + 2;

    public static SpriteAtlas Create()
    {
        var tex = new Texture2D(Stride * 5, Stride * 2, SpriteAtlases.BuiltinName);
        var atlas = new SpriteAtlas(SpriteAtlases.BuiltinName, tex);
        var slice = new Vector4(20, 20, 20, 20);
        Add(atlas, "White", 0, 0, (_, _) => true);
        Add(atlas, "Panel", 1, 0, (x, y) => RoundedBox(x, y, 18) <= 0, slice);
        Add(atlas, "Frame", 2, 0, (x, y) => { float d = RoundedBox(x, y, 18); return d <= 0 && d > -5; }, slice);
        Add(atlas, "Circle", 3, 0, (x, y) => Len(x, y) <= 31);
        Add(atlas, "Ring", 4, 0, (x, y) => { float r = Len(x, y); return r <= 31 && r >= 25; });
        Add(atlas, "Check", 0, 1, Check);
        Add(atlas, "Star", 1, 1, Star);
        Add(atlas, "Arrow", 2, 1, (x, y) => (x >= -24 && x <= 4 && MathF.Abs(y) <= 7) || (x > 4 && x <= 26 && MathF.Abs(y) <= (26 - x) * 1.1f));
        Add(atlas, "Diamond", 3, 1, (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 30);
        Add(atlas, "Knob", 4, 1, (x, y) => Len(x, y) <= 22);
        return atlas;
    }

    private static void Add(SpriteAtlas atlas, string name, int col, int row, Func<float, float, bool> inside, Vector4 border = default)
    {
        var tex = atlas.Texture;
        int ox = col * Stride + 1, oy = row * Stride + 1;
        const int Samples = 4;
        for (int py = 0; py < Cell; py++)
            for (int px = 0; px < Cell; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Shape space: origin in the cell's centre, y up.
                        float x = px + (sx + 0.5f) / Samples - Cell / 2f;
                        float y = Cell / 2f - (py + (sy + 0.5f) / Samples);
                        if (inside(x, y)) hits++;
                    }
                float a = hits / (float)(Samples * Samples);
                if (a > 0) tex.SetPixel(ox + px, oy + py, new Core.Color(1, 1, 1, a));
            }
        atlas.Add(name, new Rect(ox, oy, Cell, Cell), border);
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float RoundedBox(float x, float y, float radius)
    {
        float half = Cell / 2f - 1;
        float qx = MathF.Abs(x) - (half - radius), qy = MathF.Abs(y) - (half - radius);
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static bool Check(float x, float y)
    {
        static float SegDist(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }
        var p = new Vector2(x, y);
        return SegDist(p, new(-22, 2), new(-7, -15)) <= 6 || SegDist(p, new(-7, -15), new(23, 17)) <= 6;
    }

    private static bool Star(float x, float y)
    {
        // A five-pointed star: the union of the inner pentagon and five triangles, tested by the winding of
        // the ten-point outline.
        const float Outer = 31, Inner = 12.5f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? Outer : Inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 2);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }
}
