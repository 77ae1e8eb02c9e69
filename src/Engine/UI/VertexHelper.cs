using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The mesh of a UI element while it is built: vertices and triangles (three indices each). Mesh
/// modifiers (gradients, outlines) read and change it before it is drawn.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Number of indices (three per triangle).</summary>
    public int IndexCount => _indices.Count;

    /// <summary>The vertices, for reading.</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>The triangle indices, for reading.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVert(Vector2 position, Color color, Vector2 uv)
    {
        _vertices.Add(new UIVertex(position, color, uv));
        return _vertices.Count - 1;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVert(UIVertex v)
    {
        _vertices.Add(v);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from its corners (bottom left, top left, top right, bottom right) with their texture
    /// coordinates taken from <paramref name="uvMin"/> (bottom left) and <paramref name="uvMax"/> (top right).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int i = AddVert(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>The vertex at <paramref name="index"/>.</summary>
    public UIVertex GetVert(int index) => _vertices[index];

    /// <summary>Replaces the vertex at <paramref name="index"/>.</summary>
    public void SetVert(int index, UIVertex v) => _vertices[index] = v;

    /// <summary>Copies the vertices into <paramref name="into"/> (cleared first).</summary>
    public void GetVertices(List<UIVertex> into)
    {
        into.Clear();
        into.AddRange(_vertices);
    }

    /// <summary>Puts the first <see cref="VertexCount"/> vertices of <paramref name="from"/> back, for modifiers
    /// that edit a copy.</summary>
    public void SetVertices(List<UIVertex> from)
    {
        for (int i = 0; i < _vertices.Count && i < from.Count; i++) _vertices[i] = from[i];
    }

    /// <summary>Adds a copy of the mesh per offset, its vertices moved by the offset and coloured
    /// <paramref name="color"/> (alpha multiplied with each vertex's), drawn beneath the original triangles.</summary>
    public void AddCopiesBeneath(ReadOnlySpan<Vector2> offsets, Color color)
    {
        int n = _vertices.Count, m = _indices.Count;
        if (n == 0 || offsets.Length == 0) return;
        var vertices = new List<UIVertex>(n * (offsets.Length + 1));
        var indices = new List<int>(m * (offsets.Length + 1));
        for (int k = 0; k < offsets.Length; k++)
        {
            int start = vertices.Count;
            for (int i = 0; i < n; i++)
            {
                var v = _vertices[i];
                vertices.Add(new UIVertex(v.Position + offsets[k], new Color(color.R, color.G, color.B, color.A * v.Color.A), v.Uv));
            }
            for (int i = 0; i < m; i++) indices.Add(_indices[i] + start);
        }
        int own = vertices.Count;
        vertices.AddRange(_vertices);
        for (int i = 0; i < m; i++) indices.Add(_indices[i] + own);
        _vertices.Clear();
        _vertices.AddRange(vertices);
        _indices.Clear();
        _indices.AddRange(indices);
    }
}
