using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Puts a scene object under physics: gravity, collisions, impulses. The colliders of the same object
/// are its shape. Its pose is written back to the transform after each fixed step.</summary>
/// <remarks>A kinematic body is moved only by its transform (or by <see cref="Position"/> and
/// <see cref="Rotation"/>): it pushes other bodies but forces and impulses do not move it.</remarks>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private FrozenAxes _frozen;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;
    private Action<Transform>? _onTransformChanged;

    internal Jitter2.Dynamics.RigidBody? Body;
    internal PhysicsWorld? World;
    internal bool PoseDirty = true;
    internal bool MassDirty = true;

    /// <summary>Mass in kilograms. Default value: 1.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); MassDirty = true; }
    }

    /// <summary>Linear drag: the share of velocity lost per second (roughly). Default value: 0.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag. Default value: 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Whether gravity pulls this body. Default value: true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is null) return;
            Body.AffectedByGravity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            ApplyMotionType();
            PoseDirty = true;
        }
    }

    /// <summary>The position and rotation axes that are frozen. Default value: none.</summary>
    public FrozenAxes Frozen
    {
        get => _frozen;
        set
        {
            _frozen = value;
            if (Body is null) return;
            ApplyFrozenAxes();
        }
    }

    /// <summary>Velocity in units per second.</summary>
    [NotStored]
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? _pendingVelocity;
        set
        {
            if (Body is null) { _pendingVelocity = value; return; }
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    [NotStored]
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? _pendingAngular;
        set
        {
            if (Body is null) { _pendingAngular = value; return; }
            Body.AngularVelocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>World position of the body; setting it moves the object there at once.</summary>
    [NotStored]
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            PushPose();
        }
    }

    /// <summary>World rotation of the body; setting it turns the object at once.</summary>
    [NotStored]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PushPose();
        }
    }

    /// <summary>True when the body rests and is skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Wakes the body up.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Pushes with a force in newtons during the next fixed step. Kinematic bodies and frozen axes are not moved.</summary>
    public void AddForce(Vector3 force)
    {
        if (Prepare() is { } body) { var f = force.ToJ(); body.AddForce(f); }
    }

    /// <summary>An instant change of momentum (mass × velocity). Kinematic bodies and frozen axes are not moved.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Prepare() is { } body) { var i = impulse.ToJ(); body.ApplyImpulse(i); }
    }

    /// <summary>An instant change of velocity, whatever the mass. Kinematic bodies and frozen axes are not moved.</summary>
    public void AddVelocity(Vector3 change)
    {
        if (Prepare() is { } body) { var i = (change * _mass).ToJ(); body.ApplyImpulse(i); }
    }

    /// <summary>The awake physics body for a push, or null for a kinematic body.</summary>
    private Jitter2.Dynamics.RigidBody? Prepare()
    {
        if (_isKinematic) return null;
        var world = World ?? PhysicsWorld.For(GameEngine.Require());
        world.EnsureBody(this);
        Body?.SetActivationState(true);
        return Body;
    }

    protected internal override void OnEnabled()
    {
        _onTransformChanged ??= _ => { if (World is null || !World.WritingPoses) PoseDirty = true; };
        Transform.Changed += _onTransformChanged;
        PoseDirty = true;
        PhysicsWorld.For(GameEngine.Require()).Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (_onTransformChanged is not null) Transform.Changed -= _onTransformChanged;
        World?.Remove(this);
    }

    private void PushPose()
    {
        PoseDirty = true;
        if (Body is null) return;
        Body.Position = Transform.Position.ToJ();
        Body.Orientation = Transform.Rotation.ToJ();
        if (_isKinematic) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
        Body.SetActivationState(true);
        PoseDirty = false;
    }

    /// <summary>Copies every setting into a freshly made physics body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody body, float fixedStep)
    {
        Body = body;
        body.Tag = this;
        body.AffectedByGravity = _useGravity;
        ApplyMotionType();
        ApplyFrozenAxes();
        ApplyDamping(fixedStep);
        body.Position = Transform.Position.ToJ();
        body.Orientation = Transform.Rotation.ToJ();
        if (!_isKinematic)
        {
            body.Velocity = _pendingVelocity.ToJ();
            body.AngularVelocity = _pendingAngular.ToJ();
        }
        PoseDirty = false;
    }

    private void ApplyMotionType()
    {
        if (Body is null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (_isKinematic) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
        else MassDirty = true;
        Body.SetActivationState(true);
    }

    private void ApplyFrozenAxes()
    {
        if (Body is null) return;
        var allowed = MotionAxes.All;
        if ((_frozen & FrozenAxes.PositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_frozen & FrozenAxes.PositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_frozen & FrozenAxes.PositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_frozen & FrozenAxes.RotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_frozen & FrozenAxes.RotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_frozen & FrozenAxes.RotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
        // Frozen axes keep no velocity of their own.
        var v = Body.Velocity;
        if ((allowed & MotionAxes.LinearX) == 0) v.X = 0;
        if ((allowed & MotionAxes.LinearY) == 0) v.Y = 0;
        if ((allowed & MotionAxes.LinearZ) == 0) v.Z = 0;
        Body.Velocity = v;
        var w = Body.AngularVelocity;
        if ((allowed & MotionAxes.AngularX) == 0) w.X = 0;
        if ((allowed & MotionAxes.AngularY) == 0) w.Y = 0;
        if ((allowed & MotionAxes.AngularZ) == 0) w.Z = 0;
        Body.AngularVelocity = w;
        Body.SetActivationState(true);
    }

    private void ApplyDamping() => ApplyDamping(World?.FixedStep ?? 0.02f);

    private void ApplyDamping(float step)
    {
        if (Body is null) return;
        // Drag d removes about d × dt of the velocity per step: v' = v / (1 + d dt).
        static float PerStep(float d, float dt) => Math.Clamp(d * dt / (1f + d * dt), 0f, 1f);
        Body.Damping = (PerStep(_drag, step), PerStep(_angularDrag, step));
    }
}
