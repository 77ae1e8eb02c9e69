namespace Engine.Rendering;

/// <summary>A mesh uploaded to the GPU.</summary>
internal sealed unsafe class GpuMesh
{
    public Raylib_cs.Mesh Native;

    public static GpuMesh Upload(Mesh mesh)
    {
        var m = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.TextureCoordinates;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nor[i].X; m.Normals[i * 3 + 1] = nor[i].Y; m.Normals[i * 3 + 2] = nor[i].Z;
            var (r, g, b, a) = col[i].ToBytes();
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        var idx = mesh.Indices;
        // The world is left-handed and the view flips it, so each triangle is handed to the GPU reversed:
        // clockwise in the world becomes counter-clockwise on screen, the front face the GPU keeps.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            m.Indices[t * 3] = (ushort)idx[t * 3];
            m.Indices[t * 3 + 1] = (ushort)idx[t * 3 + 2];
            m.Indices[t * 3 + 2] = (ushort)idx[t * 3 + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return new GpuMesh { Native = m };
    }
}
