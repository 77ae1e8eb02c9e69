using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A collider from a mesh, always convex: the convex hull of the mesh's vertices. Without a mesh of its
/// own it takes the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The mesh whose hull is the shape; null uses the object's mesh filter.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; MarkShapeDirty(); }
    }

    /// <summary>The mesh used: <see cref="Mesh"/>, else the mesh filter's.</summary>
    public Mesh? EffectiveMesh => _mesh ?? GetComponent<MeshFilter>()?.Mesh;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var mesh = EffectiveMesh;
        if (mesh is null || mesh.VertexCount == 0) return new BoxShape(MathF.Max(1e-3f, MathF.Abs(scale.X)), MathF.Max(1e-3f, MathF.Abs(scale.Y)), MathF.Max(1e-3f, MathF.Abs(scale.Z)));
        return ConvexHullCache.Get(mesh, scale, Center);
    }
}
