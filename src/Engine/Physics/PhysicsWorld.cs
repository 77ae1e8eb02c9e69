using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The physics of one engine: bodies, colliders, layers, ray casts and the fixed step.</summary>
/// <remarks>Made on first use (<see cref="Current"/>) and stepped in every fixed step of the frame loop, after the
/// behaviours' fixed-step callbacks. Before a step, moved transforms are pushed to their bodies (kinematic bodies
/// always follow their transforms); after it, the poses of moving bodies are written to their transforms and
/// triggers report the overlaps that began and ended.</remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _stepWatch = new();

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World { AllowDeactivation = true };
        _world.Gravity = new JVector(0, -9.81f, 0);
        var filter = new LayerFilter(this);
        _world.BroadPhaseFilter = filter;
        engine.AddSystem(this);
        Pointer = new PointerRouting(this);
        engine.AddSystem(Pointer);
    }

    /// <summary>Routes pointer presses, drags and releases to colliders.</summary>
    public PointerRouting Pointer { get; }

    /// <summary>The running engine's physics world.</summary>
    public static PhysicsWorld Current => For(GameEngine.Require());

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld For(GameEngine engine) => engine.GetService(static e => new PhysicsWorld(e));

    internal LayerTable Layers { get; } = new();

    internal bool WritingPoses { get; private set; }

    internal float FixedStep => _engine.Time.FixedDeltaTime;

    /// <summary>Acceleration of bodies that use gravity. Default value: (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _world.Gravity.ToNumerics();
        }
        set
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Steps the simulation on worker threads. Default value: false (repeatable runs).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Milliseconds the last fixed step took (pose sync, simulation, write-back and triggers).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Number of rigid bodies under simulation.</summary>
    public int BodyCount => _bodies.Count;

    public EnginePhase Phase => EnginePhase.FixedStep;

    public int Order => 0;

    public void Run(GameEngine engine) => Simulate(engine.Time.FixedDeltaTime);

    private bool _disposed;

    /// <summary>Frees the simulation's memory and leaves the frame loop. The engine disposes its services when it is
    /// disposed, after its scene objects are gone. Afterwards every use of the world (new bodies and colliders, a
    /// step, a ray cast, a force) throws <see cref="ObjectDisposedException"/>; components that leave it let go
    /// of it quietly.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveSystem(this);
        _engine.RemoveSystem(Pointer);
        _world.Dispose();
    }

    /// <summary>Runs one step of <paramref name="seconds"/> now.</summary>
    /// <exception cref="ObjectDisposedException">The world was disposed.</exception>
    public void Simulate(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _stepWatch.Restart();
        SyncColliders();
        SyncBodies();
        _world.Step(seconds, MultiThreaded);
        WritePoses();
        UpdateTriggers();
        _stepWatch.Stop();
        LastStepMilliseconds = _stepWatch.Elapsed.TotalMilliseconds;
    }

    internal void Add(RigidBody body)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        body.World = this;
        if (!_bodies.Contains(body)) _bodies.Add(body);
        MarkAttachments(body.SceneObject);
    }

    internal void Remove(RigidBody body)
    {
        if (_disposed)
        {
            // The simulation and its bodies are gone already.
            body.Body = null;
            body.World = null;
            return;
        }
        _bodies.Remove(body);
        if (body.Body is { } b)
        {
            foreach (var c in _colliders)
                if (ReferenceEquals(c.Owner, body)) Detach(c);
            _world.Remove(b);
            body.Body = null;
        }
        body.World = null;
        if (!body.IsDestroyed && body.IsAttached) MarkAttachments(body.SceneObject);
    }

    internal void Add(Collider collider)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        collider.World = this;
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
        collider.AttachmentDirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (_disposed)
        {
            collider.World = null;
            return;
        }
        _colliders.Remove(collider);
        Detach(collider);
        ForgetPairsOf(collider);
        collider.World = null;
    }

    private void MarkAttachments(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.AttachmentDirty = true;
    }

    /// <summary>Makes the physics body of <paramref name="body"/> now, when it has none yet.</summary>
    internal void EnsureBody(RigidBody body)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (body.Body is not null) return;
        if (!_bodies.Contains(body)) Add(body);
        var jb = _world.CreateRigidBody();
        body.Configure(jb, FixedStep);
        SyncColliders();
    }

    private void Detach(Collider c)
    {
        if (c.Shape is { } shape && c.Body is { } body && body.IsValid)
        {
            if (c.OwnsStaticBody) _world.Remove(body);
            else if (body.Shapes.Contains(shape)) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        else if (c.OwnsStaticBody && c.Body is { } staticBody && staticBody.IsValid)
        {
            _world.Remove(staticBody);
        }
        if (c.Shape is not null) _shapeOwners.Remove(c.Shape);
        if (c.Owner is { } owner) owner.MassDirty = true;
        c.Shape = null;
        c.Body = null;
        c.Owner = null;
        c.OwnsStaticBody = false;
        c.ShapeDirty = true;
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.AttachmentDirty)
            {
                c.AttachmentDirty = false;
                var rb = c.GetComponent<RigidBody>();
                if (rb is not null && !rb.IsActiveAndEnabled) rb = null;
                if (!ReferenceEquals(rb, c.Owner) || (rb is null && !c.OwnsStaticBody) || c.Body is null)
                {
                    Detach(c);
                    if (rb is not null)
                    {
                        if (rb.Body is null) { var jb = _world.CreateRigidBody(); rb.Configure(jb, FixedStep); }
                        c.Owner = rb;
                        c.Body = rb.Body;
                    }
                    else
                    {
                        var sb = _world.CreateRigidBody();
                        sb.MotionType = MotionType.Static;
                        c.Body = sb;
                        c.OwnsStaticBody = true;
                        c.PoseDirty = true;
                    }
                }
            }
            var scale = c.Transform.LossyScale;
            if (c.ShapeDirty || c.Shape is null || scale != c.BuiltScale || c.SceneObject.Layer != c.BuiltLayer) Rebuild(c, scale);
            if (c.OwnsStaticBody && c.PoseDirty)
            {
                c.PoseDirty = false;
                c.Body!.Position = c.Transform.Position.ToJ();
                c.Body.Orientation = c.Transform.Rotation.ToJ();
                _staticMoved = true;
            }
        }
    }

    private void Rebuild(Collider c, Vector3 scale)
    {
        var body = c.Body!;
        if (c.Shape is { } old)
        {
            _shapeOwners.Remove(old);
            if (body.Shapes.Contains(old)) body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
        RigidBodyShape shape;
        try { shape = c.BuildShape(scale); }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"collider {c.GetType().Name} on '{c.Name}'");
            shape = new BoxShape(0.01f);
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.BuiltLayer = c.SceneObject.Layer;
        c.ShapeDirty = false;
        _shapeOwners[shape] = c;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _staticMoved = true;
        if (c.Owner is { } owner) owner.MassDirty = true;
        body.SetActivationState(true);
    }

    private void SyncBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is null) { var jb = _world.CreateRigidBody(); rb.Configure(jb, FixedStep); }
            var body = rb.Body!;
            if (rb.MassDirty)
            {
                rb.MassDirty = false;
                if (body.Shapes.Count > 0 && !rb.IsKinematic) body.SetMassInertia(rb.Mass);
            }
            if (rb.PoseDirty || rb.IsKinematic)
            {
                rb.PoseDirty = false;
                var p = rb.Transform.Position.ToJ();
                var q = rb.Transform.Rotation.ToJ();
                if (rb.IsKinematic || body.Position != p || !SameRotation(body.Orientation, q))
                {
                    body.Position = p;
                    body.Orientation = q;
                    if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                    else body.SetActivationState(true);
                }
            }
        }
    }

    private static bool SameRotation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private void WritePoses()
    {
        WritingPoses = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.Body;
                if (body is null || rb.IsKinematic || !body.IsActive) continue;
                rb.Transform.SetPositionAndRotation(body.Position.ToNumerics(), Quaternion.Normalize(body.Orientation.ToNumerics()));
                // Reading the pose back re-arms the transform's change notice, so a later move of a parent is heard.
                _ = rb.Transform.LocalToWorld;
            }
        }
        finally { WritingPoses = false; }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwners.TryGetValue(s, out var c) ? c : null;

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            if (a is null || b is null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return owner.Layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }
}
