using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Clipping of screen-space triangles to a rectangle (inside for masked graphics, outside for holes).</summary>
internal static class UiClipping
{
    private const float Far = 1e7f;

    [ThreadStatic] private static List<UiDrawList.Vertex>? s_a, s_b;

    /// <summary>Clips a convex polygon to a rectangle (Sutherland–Hodgman), interpolating colours and texture
    /// coordinates; the result replaces <paramref name="output"/>.</summary>
    public static void ClipPolygon(List<UiDrawList.Vertex> input, Rect clip, List<UiDrawList.Vertex> output)
    {
        // Drawing runs on the main thread only; two scratch lists serve every clip of a frame.
        var a = s_a ??= new List<UiDrawList.Vertex>();
        var b = s_b ??= new List<UiDrawList.Vertex>();
        a.Clear();
        a.AddRange(input);
        ClipEdge(a, b, 0, clip.X, keepGreater: true);
        ClipEdge(b, a, 0, clip.XMax, keepGreater: false);
        ClipEdge(a, b, 1, clip.Y, keepGreater: true);
        ClipEdge(b, a, 1, clip.YMax, keepGreater: false);
        output.Clear();
        output.AddRange(a);
    }

    /// <summary>Adds the parts of a triangle that lie outside a rectangle, as triangles.</summary>
    public static void ClipOutside(List<UiDrawList.Vertex> triangle, Rect hole, List<UiDrawList.Vertex> scratch, List<UiDrawList.Vertex> into)
    {
        // The outside is four rectangles: left and right full-height strips, and the pieces below and above the hole.
        Span<Rect> parts =
        [
            new Rect(-Far, -Far, hole.X + Far, 2 * Far),
            new Rect(hole.XMax, -Far, Far, 2 * Far),
            new Rect(hole.X, -Far, hole.Width, hole.Y + Far),
            new Rect(hole.X, hole.YMax, hole.Width, Far),
        ];
        foreach (var part in parts)
        {
            if (part.Width <= 0 || part.Height <= 0) continue;
            ClipPolygon(triangle, part, scratch);
            Fan(scratch, into);
        }
    }

    /// <summary>Adds a convex polygon as a triangle fan.</summary>
    public static void Fan(List<UiDrawList.Vertex> polygon, List<UiDrawList.Vertex> into)
    {
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            into.Add(polygon[0]);
            into.Add(polygon[i]);
            into.Add(polygon[i + 1]);
        }
    }

    private static void ClipEdge(List<UiDrawList.Vertex> input, List<UiDrawList.Vertex> output, int axis, float edge, bool keepGreater)
    {
        output.Clear();
        int n = input.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var cur = input[i];
            var prev = input[(i + n - 1) % n];
            bool curIn = Inside(cur, axis, edge, keepGreater), prevIn = Inside(prev, axis, edge, keepGreater);
            if (curIn != prevIn) output.Add(Cross(prev, cur, axis, edge));
            if (curIn) output.Add(cur);
        }
    }

    private static bool Inside(in UiDrawList.Vertex v, int axis, float edge, bool keepGreater)
    {
        float c = axis == 0 ? v.Position.X : v.Position.Y;
        return keepGreater ? c >= edge : c <= edge;
    }

    private static UiDrawList.Vertex Cross(in UiDrawList.Vertex a, in UiDrawList.Vertex b, int axis, float edge)
    {
        float ca = axis == 0 ? a.Position.X : a.Position.Y;
        float cb = axis == 0 ? b.Position.X : b.Position.Y;
        float t = MathF.Abs(cb - ca) < 1e-9f ? 0 : (edge - ca) / (cb - ca);
        return new UiDrawList.Vertex
        {
            Position = Vector2.Lerp(a.Position, b.Position, t),
            Color = Color.Lerp(a.Color, b.Color, t),
            Uv = Vector2.Lerp(a.Uv, b.Uv, t),
        };
    }
}
