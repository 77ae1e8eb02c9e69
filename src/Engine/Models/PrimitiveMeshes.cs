/*
 * Generates the vertices and faces of the primitive shapes for one model part at a time. Add turns
 * the part's scale, rotation and position into matrices, bundles them with the builder and colour
 * in a Writer, and picks a shape method. The shape methods work in unit-sized local space and pass
 * their points to Writer.V, whose returned indices they join with Quad or Triangle. Nothing is
 * finished here, so successive parts accumulate in the caller's builder.
 */
using System.Numerics;

namespace Engine.Models;

/// <summary>Writes the unit primitives into a mesh builder, through a part's transform.</summary>
internal static class PrimitiveMeshes
{
    public static void Add(MeshBuilder mb, ModelPart part)
    {
        // Row vectors apply the factors left to right: scale, then rotate, then move. Another
        // order would shear rotated parts or scale their position.
        var m = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position);
        Matrix4x4.Invert(m, out var inv);
        // The inverse transpose keeps normals perpendicular to the surface under uneven scale:
        // with scale (2, 1, 1) a normal's X is halved while the surface stretches along X.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var w = new Writer(mb, m, normalMatrix, part.Color);
        int seg = Math.Clamp(part.Segments, 3, 64);
        switch (part.Shape)
        {
            case PrimitiveShape.Box: Box(w); break;
            case PrimitiveShape.Sphere: Capsule(w, seg, 0f); break;
            case PrimitiveShape.Capsule: Capsule(w, seg, 0.5f); break;
            case PrimitiveShape.Cylinder: Cylinder(w, seg, 0.5f); break;
            case PrimitiveShape.Cone: Cylinder(w, seg, 0f); break;
            // The share of the outer diameter becomes a tube radius: 0.3 * 0.5 = 0.15. The clamp
            // keeps it between 0.01 and 0.49, so the ring radius in Torus stays positive.
            case PrimitiveShape.Torus: Torus(w, seg, Math.Clamp(part.Thickness, 0.02f, 0.98f) * 0.5f); break;
        }
    }

    private readonly struct Writer(MeshBuilder mb, Matrix4x4 m, Matrix4x4 nm, Core.Color color)
    {
        public readonly MeshBuilder Builder = mb;

        public int V(Vector3 p, Vector3 n) => Builder.Vertex(Vector3.Transform(p, m), Vector3.TransformNormal(n, nm), color);
    }

    private static void Box(Writer w)
    {
        // Each face writes its own four corners, because a shared corner could carry only one
        // normal and the edges would shade as if rounded.
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Needs an axis perpendicular to n, or the cross product below would be zero: X for
            // the top and bottom faces, Y for the rest.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = w.V(c - u * 0.5f - v * 0.5f, n), b = w.V(c + u * 0.5f - v * 0.5f, n);
            int d = w.V(c + u * 0.5f + v * 0.5f, n), e = w.V(c - u * 0.5f + v * 0.5f, n);
            w.Builder.Quad(a, b, d, e);
        }
    }

    /// <summary>A sphere of radius 0.5 whose halves are pulled apart by <paramref name="halfGap"/> (0 for a sphere).</summary>
    private static void Capsule(Writer w, int seg, float halfGap)
    {
        // Rounds half the segments up to an even number, so that one ring lies exactly on the
        // equator: 12 gives 6, 14 gives 8, and 3 gives the minimum of 4.
        int rings = Math.Max(4, seg / 2 + (seg / 2) % 2);
        var grid = new int[rings + 2, seg + 1];
        int row = 0;
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings - MathF.PI / 2;
            float y = MathF.Sin(lat) * 0.5f, rad = MathF.Cos(lat) * 0.5f;
            // A capsule writes its equator twice, once lowered and once raised by halfGap. The
            // quads between these two rows form the straight side, and the extra row is why the
            // grid has rings + 2 rows.
            bool duplicate = halfGap > 0 && r == rings / 2;
            for (int pass = 0; pass < (duplicate ? 2 : 1); pass++)
            {
                float offset = halfGap == 0 ? 0 : (r < rings / 2 || (duplicate && pass == 0) ? -halfGap : halfGap);
                // The last column repeats the first position with its own vertices, so the quads
                // close the seam without wrapping the index.
                for (int s = 0; s <= seg; s++)
                {
                    float lon = 2 * MathF.PI * s / seg;
                    var n = new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat));
                    grid[row, s] = w.V(new Vector3(MathF.Cos(lon) * rad, y + offset, MathF.Sin(lon) * rad), n);
                }
                row++;
            }
        }
        for (int r = 0; r < row - 1; r++)
            for (int s = 0; s < seg; s++)
                w.Builder.Quad(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], grid[r + 1, s]);
    }

    /// <summary>A cylinder of radius 0.5 and height 1 whose top radius is <paramref name="topRadius"/> (0 for a cone).</summary>
    private static void Cylinder(Writer w, int seg, float topRadius)
    {
        const float bottomRadius = 0.5f;
        // The side's rise in the normal is its loss of radius over the height of 1. A cylinder
        // gets 0, so its normals are horizontal; a cone gets 0.5, so d0 = (1, 0, 0) gives about
        // (0.894, 0.447, 0).
        float slope = (bottomRadius - topRadius) / 1f;
        for (int s = 0; s < seg; s++)
        {
            float a0 = 2 * MathF.PI * s / seg, a1 = 2 * MathF.PI * (s + 1) / seg;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            int b0 = w.V(d0 * bottomRadius - Vector3.UnitY * 0.5f, n0), b1 = w.V(d1 * bottomRadius - Vector3.UnitY * 0.5f, n1);
            int t0 = w.V(d0 * topRadius + Vector3.UnitY * 0.5f, n0), t1 = w.V(d1 * topRadius + Vector3.UnitY * 0.5f, n1);
            w.Builder.Triangle(b0, b1, t1);
            // At a cone's tip t0 and t1 coincide, so this second triangle would have no area; the
            // top cap is left out below for the same reason.
            if (topRadius > 0) w.Builder.Triangle(b0, t1, t0);
            // Caps write their rim points again, since their normals point along Y rather than
            // outwards like the side's.
            int cb = w.V(-Vector3.UnitY * 0.5f, -Vector3.UnitY);
            w.Builder.Triangle(cb, w.V(d0 * bottomRadius - Vector3.UnitY * 0.5f, -Vector3.UnitY), w.V(d1 * bottomRadius - Vector3.UnitY * 0.5f, -Vector3.UnitY));
            if (topRadius > 0)
            {
                int ct = w.V(Vector3.UnitY * 0.5f, Vector3.UnitY);
                w.Builder.Triangle(ct, w.V(d0 * topRadius + Vector3.UnitY * 0.5f, Vector3.UnitY), w.V(d1 * topRadius + Vector3.UnitY * 0.5f, Vector3.UnitY));
            }
        }
    }

    private static void Torus(Writer w, int seg, float tube)
    {
        // Ring radius plus tube radius is 0.5, so thickness never changes the outer diameter: a
        // tube of 0.15 leaves a ring radius of 0.35.
        float major = 0.5f - tube;
        int sides = Math.Max(6, seg / 2);
        var grid = new int[seg + 1, sides + 1];
        for (int i = 0; i <= seg; i++)
        {
            float a = 2 * MathF.PI * i / seg;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = 2 * MathF.PI * j / sides;
                // Angle b runs round the tube from the outer edge (0) over the top (a quarter
                // turn) to the inner edge (half a turn).
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                grid[i, j] = w.V(dir * major + n * tube, n);
            }
        }
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < sides; j++)
                w.Builder.Quad(grid[i, j], grid[i + 1, j], grid[i + 1, j + 1], grid[i, j + 1]);
    }
}
