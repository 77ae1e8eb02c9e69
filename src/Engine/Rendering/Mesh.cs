using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangles with positions, normals, vertex colours and texture coordinates, in the local space of the
/// object that draws them. One mesh may be drawn by many renderers; renderers of one mesh and one material are
/// drawn together in one batch.</summary>
/// <remarks>A mesh is immutable once made. It reaches the GPU on its first draw in a window.</remarks>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have.</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Core.Color[] _colors;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;

    /// <summary>Makes a mesh; every array but <paramref name="indices"/> has one entry per vertex (texture
    /// coordinates may be null), and every three indices are one triangle, clockwise seen from its front.</summary>
    /// <exception cref="ArgumentException">Lengths disagree, an index is out of range or there are too many vertices.</exception>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Core.Color[] colors, Vector2[]? uvs, int[] indices)
    {
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} are allowed.");
        if (normals.Length != positions.Length || colors.Length != positions.Length || (uvs is not null && uvs.Length != positions.Length))
            throw new ArgumentException($"Mesh '{name}': every vertex needs a position, a normal and a colour.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        _uvs = uvs ?? new Vector2[positions.Length];
        _indices = indices;
        if (positions.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Core.Color> Colors => _colors;

    public ReadOnlySpan<Vector2> TextureCoordinates => _uvs;

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Lowest corner of the local bounding box.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Highest corner of the local bounding box.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The uploaded copy, made by the render pass in a window.</summary>
    internal GpuMesh? Gpu { get; set; }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
