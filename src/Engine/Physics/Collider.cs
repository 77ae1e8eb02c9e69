using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>The solid (or trigger) shape of a scene object. With a <see cref="RigidBody"/> on the same object the
/// shape moves with the body; without one the collider is static and follows its transform.</summary>
/// <remarks>Shapes are built in world units from the collider's values and the object's world scale at the next
/// fixed step; changing a size, the centre or the scale rebuilds the shape.</remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private Action<Transform>? _onTransformChanged;

    internal RigidBodyShape? Shape;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal RigidBody? Owner;
    internal bool OwnsStaticBody;
    internal bool ShapeDirty = true;
    internal bool AttachmentDirty = true;
    internal bool PoseDirty = true;
    internal Vector3 BuiltScale;
    internal int BuiltLayer = -1;
    internal PhysicsWorld? World;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnOverlapBegan"/>) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A new shape makes the world pair it up again, so contacts made while solid do not linger.
            ShapeDirty = true;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeDirty = true; }
    }

    /// <summary>The rigid body that moves this collider, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Builds the physics shape around the object's origin, in world units for the given world scale.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Marks the shape for rebuilding at the next fixed step.</summary>
    protected void MarkShapeDirty() => ShapeDirty = true;

    protected internal override void OnEnabled()
    {
        _onTransformChanged ??= _ => { if (World is null || !World.WritingPoses) PoseDirty = true; };
        Transform.Changed += _onTransformChanged;
        PoseDirty = true;
        AttachmentDirty = true;
        PhysicsWorld.For(GameEngine.Require()).Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (_onTransformChanged is not null) Transform.Changed -= _onTransformChanged;
        World?.Remove(this);
    }
}
