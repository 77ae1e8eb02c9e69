/*
 * Recolours the mesh in two passes: the first finds the lowest and highest y of the vertices, the
 * second blends each colour by the vertex's height between them. The vertex list is reused from
 * call to call, so it is cleared before each fill.
 */
using Engine.Core;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Colours a text's vertices from <see cref="bottomColor"/> at its lowest point to <see cref="topColor"/> at its highest.</summary>
public class FontGradient : BaseMeshEffect
{
    public Color topColor = Color.White;
    public Color bottomColor = Color.Black;
    public bool useGraphicAlpha = true;

    private readonly List<UIVertex> _vertices = new();

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        _vertices.Clear();
        mesh.GetVertices(_vertices);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in _vertices)
        {
            low = MathF.Min(low, v.Position.Y);
            high = MathF.Max(high, v.Position.Y);
        }
        float span = high - low;
        for (int i = 0; i < _vertices.Count; i++)
        {
            var v = _vertices[i];
            // Vertices all at one height give a span of 0; they take bottomColor instead of
            // dividing by zero.
            v.Color = Color.Lerp(bottomColor, topColor, span == 0 ? 0 : (v.Position.Y - low) / span);
            _vertices[i] = v;
        }
        mesh.SetVertices(_vertices);
    }
}
