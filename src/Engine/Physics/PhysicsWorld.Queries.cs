using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, DynamicTree.RayCastFilterPre> _rayFilters = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private bool _staticMoved;

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose object's layer is in
    /// <paramref name="layerMask"/>; triggers count only with <paramref name="hitTriggers"/>.</summary>
    /// <remarks>Colliders added or moved since the last fixed step are brought up to date first.</remarks>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f) return false;
        SyncForQuery();
        var dir = Vector3.Normalize(ray.Direction);
        var filter = RayFilter(layerMask, hitTriggers);
        if (!_world.DynamicTree.RayCast(ray.Origin.ToJ(), dir.ToJ(), maxDistance, filter, null, out var proxy, out var normal, out var lambda))
            return false;
        var collider = proxy is null ? null : ColliderOf(proxy);
        if (collider is null) return false;
        hit = new RayHit(collider, ray.Origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider on the ray, nearest first, written to <paramref name="hits"/>; returns how many were
    /// written (at most the buffer's length). Same filtering as <see cref="RayCast"/>.</summary>
    public int RayCastAll(Ray ray, RayHit[] hits, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (ray.Direction.LengthSquared() < 1e-12f || hits.Length == 0) return 0;
        SyncForQuery();
        var dir = Vector3.Normalize(ray.Direction);
        var origin = ray.Origin.ToJ();
        var jdir = dir.ToJ();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in origin, in jdir);
        int count = 0;
        foreach (var proxy in _candidates)
        {
            var c = ColliderOf(proxy);
            if (c is null || !Passes(c, layerMask, hitTriggers)) continue;
            if (!((RigidBodyShape)proxy).RayCast(in origin, in jdir, out var normal, out var lambda) || lambda > maxDistance) continue;
            var h = new RayHit(c, ray.Origin + dir * lambda, normal.ToNumerics(), lambda);
            // Insertion into the sorted prefix; the farthest falls off when the buffer is full.
            int at = count;
            while (at > 0 && hits[at - 1].Distance > lambda) at--;
            if (at >= hits.Length) continue;
            int last = Math.Min(count, hits.Length - 1);
            for (int k = last; k > at; k--) hits[k] = hits[k - 1];
            hits[at] = h;
            if (count < hits.Length) count++;
        }
        _candidates.Clear();
        return count;
    }

    private void SyncForQuery()
    {
        SyncColliders();
        bool moved = _staticMoved;
        _staticMoved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is null || !rb.PoseDirty) continue;
            rb.Body.Position = rb.Transform.Position.ToJ();
            rb.Body.Orientation = rb.Transform.Rotation.ToJ();
            rb.PoseDirty = false;
            moved = true;
        }
        if (!moved) return;
        // The tree keeps the boxes of the last step; refresh them after poses were pushed since.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var s = _colliders[i].Shape;
            if (s is null) continue;
            s.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(s);
        }
    }

    private static bool Passes(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private DynamicTree.RayCastFilterPre RayFilter(int layerMask, bool hitTriggers)
    {
        long key = (uint)layerMask | (hitTriggers ? 1L << 32 : 0);
        if (_rayFilters.TryGetValue(key, out var f)) return f;
        f = proxy => ColliderOf(proxy) is { } c && Passes(c, layerMask, hitTriggers);
        _rayFilters[key] = f;
        return f;
    }
}
