using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A capsule-shaped collider: a cylinder with round ends along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Radius of the round ends. Default value: 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>Full length including the round ends. Default value: 2.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis of the capsule: 0 X, 1 Y, 2 Z. Default value: 1.</summary>
    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, _radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        var capsule = new CapsuleShape(r, length);
        if (_direction == 1 && Center == Vector3.Zero) return capsule;
        var turn = _direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2),
            2 => JMatrix.CreateRotationX(MathF.PI / 2),
            _ => JMatrix.Identity,
        };
        var offset = (Center * scale).ToJ();
        return new TransformedShape(capsule, offset, turn);
    }
}
