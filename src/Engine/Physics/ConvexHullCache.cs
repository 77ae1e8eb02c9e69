using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Convex hull shapes of meshes, built once per mesh, scale and centre; each collider gets a copy.</summary>
internal static class ConvexHullCache
{
    private static readonly ConditionalWeakTable<Mesh, Dictionary<(Vector3, Vector3), PointCloudShape>> s_hulls = new();

    public static RigidBodyShape Get(Mesh mesh, Vector3 scale, Vector3 center)
    {
        var perMesh = s_hulls.GetOrCreateValue(mesh);
        PointCloudShape? proto;
        lock (perMesh)
        {
            if (!perMesh.TryGetValue((scale, center), out proto))
            {
                proto = Build(mesh, scale, center);
                perMesh[(scale, center)] = proto;
            }
        }
        return proto.Clone();
    }

    private static PointCloudShape Build(Mesh mesh, Vector3 scale, Vector3 center)
    {
        var unique = new HashSet<Vector3>();
        foreach (var p in mesh.Positions) unique.Add((p + center) * scale);
        var points = new JVector[unique.Count];
        int i = 0;
        foreach (var p in unique) points[i++] = p.ToJ();
        // Many vertices make every support query slow; a sample of the hull's surface stands in for them.
        ReadOnlySpan<JVector> hullPoints = points.Length > 64 ? ShapeHelper.SampleHull(points, 2).ToArray() : points;
        // Keep the hull in the object's own frame, so the body's pose is the transform's pose.
        var hull = new PointCloudShape(hullPoints) { Shift = JVector.Zero };
        hull.UpdateShape();
        return hull;
    }
}
