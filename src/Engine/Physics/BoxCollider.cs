/*
 * Builds a box in world units from local edge lengths and the object's scale; a new size only
 * marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box-shaped collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space. Default value: (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        // Mirrored scales and flat boxes still give positive edges: size (1, 0, 2) at scale (-2,
        // 1, 1) becomes (2, 0.001, 2).
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        RigidBodyShape box = new BoxShape(s.X, s.Y, s.Z);
        return Center == Vector3.Zero ? box : new TransformedShape(box, (Center * scale).ToJ());
    }
}
