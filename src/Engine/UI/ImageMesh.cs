using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Mesh building for sliced and filled images.</summary>
internal static class ImageMesh
{
    /// <summary>Nine quads: corners at the sprite's border size (shrunk together when the rectangle is smaller).</summary>
    public static void Sliced(VertexHelper mesh, Rect rect, Sprite sprite, Color color, bool fillCenter) =>
        Sliced(mesh, rect, sprite, color, fillCenter, rect);

    /// <summary>The nine quads of <paramref name="rect"/> cut to <paramref name="clip"/>, texture coordinates cut with them.</summary>
    private static void Sliced(VertexHelper mesh, Rect rect, Sprite sprite, Color color, bool fillCenter, Rect clip)
    {
        float s = BorderScale(rect, sprite);
        var b = CanvasBorder(sprite);
        float[] xs = { rect.X, rect.X + b.X * s, rect.XMax - b.Z * s, rect.XMax };
        float[] ys = { rect.Y, rect.Y + b.Y * s, rect.YMax - b.W * s, rect.YMax };
        var sr = sprite.Rect;
        float[] fx = { 0, sprite.Border.X / sr.Width, 1 - sprite.Border.Z / sr.Width, 1 };
        float[] fy = { 0, sprite.Border.Y / sr.Height, 1 - sprite.Border.W / sr.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                float x0 = MathF.Max(xs[i], clip.X), x1 = MathF.Min(xs[i + 1], clip.XMax);
                float y0 = MathF.Max(ys[j], clip.Y), y1 = MathF.Min(ys[j + 1], clip.YMax);
                if (x1 - x0 <= 0 || y1 - y0 <= 0) continue;
                float u0 = Lerp(fx[i], fx[i + 1], (x0 - xs[i]) / (xs[i + 1] - xs[i]));
                float u1 = Lerp(fx[i], fx[i + 1], (x1 - xs[i]) / (xs[i + 1] - xs[i]));
                float v0 = Lerp(fy[j], fy[j + 1], (y0 - ys[j]) / (ys[j + 1] - ys[j]));
                float v1 = Lerp(fy[j], fy[j + 1], (y1 - ys[j]) / (ys[j + 1] - ys[j]));
                mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), color, sprite.UvAt(u0, v0), sprite.UvAt(u1, v1));
            }
    }

    /// <summary>
    /// A strip fill of a sprite with borders: the filled part is drawn sliced, so its ends keep their size instead of
    /// stretching along a long bar. While the fill is shorter than the two ends together, the ends stand at full size
    /// from the origin and are cut off at the fill.
    /// </summary>
    public static void FilledSliced(VertexHelper mesh, Rect rect, Sprite sprite, Color color, FillMethod method, int origin, float amount, bool fillCenter)
    {
        if (amount <= 0f) return;
        float s = BorderScale(rect, sprite, method == FillMethod.Horizontal ? 1 : 0);
        var b = CanvasBorder(sprite) * s;
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            float span = MathF.Min(rect.Width, MathF.Max(w, b.X + b.Z));
            bool fromRight = origin == 1;
            var piece = new Rect(fromRight ? rect.XMax - span : rect.X, rect.Y, span, rect.Height);
            var clip = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            Sliced(mesh, piece, sprite, color, fillCenter, clip);
        }
        else
        {
            float h = rect.Height * amount;
            float span = MathF.Min(rect.Height, MathF.Max(h, b.Y + b.W));
            bool fromTop = origin == 1;
            var piece = new Rect(rect.X, fromTop ? rect.YMax - span : rect.Y, rect.Width, span);
            var clip = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
            Sliced(mesh, piece, sprite, color, fillCenter, clip);
        }
    }

    private static Vector4 CanvasBorder(Sprite sprite) => sprite.Border * (100f / sprite.PixelsPerUnit); // left, bottom, right, top

    /// <summary>How much the borders shrink to fit the rectangle: along both axes, or only across a strip (axis 1: height, 0: width).</summary>
    private static float BorderScale(Rect rect, Sprite sprite, int onlyAxis = -1)
    {
        var b = CanvasBorder(sprite);
        float sx = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        return onlyAxis switch { 1 => sy, 0 => sx, _ => MathF.Min(sx, sy) };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The part of the rectangle that a fill amount shows, as a strip or a radial sector.</summary>
    public static void Filled(VertexHelper mesh, Rect rect, Color color, FillMethod method, int origin, bool clockwise, float amount, Func<float, float, Vector2> uv)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x0 = origin == 1 ? rect.XMax - w : rect.X;
                AddPart(mesh, rect, new Vector2(x0, rect.Y), new Vector2(x0 + w, rect.YMax), color, uv);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y0 = origin == 1 ? rect.YMax - h : rect.Y;
                AddPart(mesh, rect, new Vector2(rect.X, y0), new Vector2(rect.XMax, y0 + h), color, uv);
                break;
            }
            default:
                Radial(mesh, rect, color, origin, clockwise, amount, uv);
                break;
        }
    }

    private static void AddPart(VertexHelper mesh, Rect rect, Vector2 min, Vector2 max, Color color, Func<float, float, Vector2> uv)
    {
        var f0 = Fraction(rect, min);
        var f1 = Fraction(rect, max);
        mesh.AddQuad(min, max, color, uv(f0.X, f0.Y), uv(f1.X, f1.Y));
    }

    private static Vector2 Fraction(Rect rect, Vector2 p) => new((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);

    /// <summary>A fan from the centre over the rectangle's outline, from the origin direction through the swept angle.</summary>
    private static void Radial(VertexHelper mesh, Rect rect, Color color, int origin, bool clockwise, float amount, Func<float, float, Vector2> uv)
    {
        var c = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        // Angles in the rectangle's normalised square space, so a sector of 1/4 covers a quarter of any rectangle.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        var points = new List<Vector2> { PointAt(start) };
        // The square's corners lie at 45 + 90k degrees.
        float dir = MathF.Sign(sweep);
        float a = start;
        float end = start + sweep;
        while (true)
        {
            float next = NextCorner(a, dir);
            if (dir > 0 ? next >= end : next <= end) break;
            points.Add(PointAt(next));
            a = next;
        }
        points.Add(PointAt(end));

        int centre = mesh.AddVert(c, color, UvOf(c));
        int prev = mesh.AddVert(points[0], color, UvOf(points[0]));
        for (int i = 1; i < points.Count; i++)
        {
            int cur = mesh.AddVert(points[i], color, UvOf(points[i]));
            mesh.AddTriangle(centre, prev, cur);
            prev = cur;
        }

        Vector2 PointAt(float degrees)
        {
            float r = degrees * MathF.PI / 180f;
            float x = MathF.Cos(r), y = MathF.Sin(r);
            float t = 1f / MathF.Max(MathF.Abs(x), MathF.Abs(y));
            return new Vector2(c.X + x * t * hw, c.Y + y * t * hh);
        }

        Vector2 UvOf(Vector2 p)
        {
            var f = Fraction(rect, p);
            return uv(f.X, f.Y);
        }
    }

    private static float NextCorner(float angle, float dir)
    {
        // Corners at 45 + 90k; the next one strictly past angle in the sweep direction.
        float k = (angle - 45f) / 90f;
        float n = dir > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1;
        return 45f + 90f * n;
    }
}
