using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The UI of one frame as screen-space triangles grouped by graphic and texture, clipped by the masks:
/// everything the canvas drawing pass hands to Raylib, computed without a window (tools and tests read it too).</summary>
public sealed class UiDrawList
{
    /// <summary>A vertex in screen pixels (origin bottom left, y up).</summary>
    public struct Vertex
    {
        public Vector2 Position;
        public Color Color;
        public Vector2 Uv;
    }

    /// <summary>Triangles that share one texture.</summary>
    public struct DrawCall
    {
        /// <summary>The texture, or null for plain colour.</summary>
        public Texture2D? Texture;
        public int FirstVertex;
        public int VertexCount;
        /// <summary>For texts in Raylib's built-in font: the text and where its glyphs go; no triangles.</summary>
        public Text? BuiltinText;
        public Matrix4x4 ToScreen;
        public float Alpha;
        public Rect? Clip;
        public Graphic Graphic;
    }

    private static readonly ConditionalWeakTable<Texture2D, Texture2D> s_greyTextures = new();
    private readonly UiFrame _frame = new();
    private readonly List<Vertex> _scratchIn = new();
    private readonly List<Vertex> _scratchOut = new();

    /// <summary>Every vertex, three per triangle.</summary>
    public List<Vertex> Vertices { get; } = new();

    /// <summary>The draws in order, each a range of <see cref="Vertices"/>.</summary>
    public List<DrawCall> Calls { get; } = new();

    /// <summary>Rebuilds the list from the current UI.</summary>
    public void Build() => Build(null);

    /// <summary>Rebuilds the list from the canvases that <paramref name="only"/> accepts (all when null).</summary>
    public void Build(Func<Canvas, bool>? only)
    {
        Vertices.Clear();
        Calls.Clear();
        _frame.Build(only);
        foreach (var item in _frame.Items)
        {
            if (!item.Visible || item.Alpha <= 0f) continue;
            var g = item.Graphic;
            var mesh = g.GetMesh(item.Canvas.RootCanvas.ScaleFactor);
            var material = g.MaterialForRendering;
            bool grey = material.Greyscale;
            var texture = g.MainTexture;
            if (texture is not null && grey) texture = s_greyTextures.GetValue(texture, MakeGrey);
            if (g is Text t && t.Font.GetFace(8).Atlas is null)
            {
                Calls.Add(new DrawCall { BuiltinText = t, ToScreen = item.ToScreen, Alpha = item.Alpha, Clip = item.Clip, Graphic = g });
                continue;
            }
            int first = Vertices.Count;
            var clipMode = !g.Maskable || item.Clip is null ? StencilComparison.Always : material.StencilComparison;
            var idx = mesh.Indices;
            var verts = mesh.Vertices;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                _scratchIn.Clear();
                for (int k = 0; k < 3; k++)
                {
                    var v = verts[idx[i + k]];
                    var c = v.Color * g.StateTint;
                    if (grey) c = UIMaterial.ToGrey(c);
                    _scratchIn.Add(new Vertex { Position = Vector2.Transform(v.Position, item.ToScreen), Color = c with { A = c.A * item.Alpha }, Uv = v.Uv });
                }
                switch (clipMode)
                {
                    case StencilComparison.Equal:
                        UiClipping.ClipPolygon(_scratchIn, item.Clip!.Value, _scratchOut);
                        UiClipping.Fan(_scratchOut, Vertices);
                        break;
                    case StencilComparison.NotEqual:
                        UiClipping.ClipOutside(_scratchIn, item.Clip!.Value, _scratchOut, Vertices);
                        break;
                    default:
                        Vertices.AddRange(_scratchIn);
                        break;
                }
            }
            if (Vertices.Count > first)
                Calls.Add(new DrawCall { Texture = texture, FirstVertex = first, VertexCount = Vertices.Count - first, ToScreen = item.ToScreen, Alpha = item.Alpha, Clip = item.Clip, Graphic = g });
        }
    }

    private static Texture2D MakeGrey(Texture2D source)
    {
        var grey = new Texture2D(source.Width, source.Height, source.Name + " (grey)") { Filter = source.Filter };
        var px = source.Pixels;
        var rgba = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            byte l = (byte)Math.Clamp((int)(px[i] * 0.299f + px[i + 1] * 0.587f + px[i + 2] * 0.114f + 0.5f), 0, 255);
            rgba[i] = l;
            rgba[i + 1] = l;
            rgba[i + 2] = l;
            rgba[i + 3] = px[i + 3];
        }
        grey.Blit(0, 0, source.Width, source.Height, rgba);
        return grey;
    }
}
