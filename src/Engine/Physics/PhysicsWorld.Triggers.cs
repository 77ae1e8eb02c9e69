/*
 * Finds, after each step, the collider pairs that overlap with a trigger among them, and reports
 * what changed since the step before. UpdateTriggers swaps two pair sets, refills the current one
 * by a bounding-box query and an exact shape test, then compares them. Notify passes each change
 * to the behaviours on both objects.
 */
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private HashSet<ColliderPair> _overlaps = new();
    private HashSet<ColliderPair> _previousOverlaps = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private readonly List<ColliderPair> _began = new();
    private readonly List<ColliderPair> _ended = new();

    /// <summary>Finds what every trigger overlaps now and reports the overlaps that began and ended.</summary>
    private void UpdateTriggers()
    {
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        // After the swap this set holds the pairs from two updates ago, so it must be emptied
        // before refilling.
        _overlaps.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not RigidBodyShape shape || trigger.Body is null) continue;
            var box = shape.WorldBoundingBox;
            _triggerCandidates.Clear();
            _world.DynamicTree.Query(_triggerCandidates, in box);
            foreach (var proxy in _triggerCandidates)
            {
                var other = ColliderOf(proxy);
                // Colliders on the same body move together, so their overlap is not reported.
                if (other is null || ReferenceEquals(other, trigger) || ReferenceEquals(other.Body, trigger.Body)) continue;
                if (other.Body is null || (trigger.Body.MotionType == MotionType.Static && other.Body.MotionType == MotionType.Static)) continue;
                if (!Layers.Collides(trigger.SceneObject.Layer, other.SceneObject.Layer)) continue;
                var pair = new ColliderPair(trigger, other);
                // Two triggers find each other in turn; the ordered pair is equal both times, so
                // the second exact test is skipped.
                if (_overlaps.Contains(pair)) continue;
                if (Overlaps(shape, trigger.Body, (RigidBodyShape)proxy, other.Body)) _overlaps.Add(pair);
            }
        }
        _triggerCandidates.Clear();

        // Both lists are complete before the first callback, because a callback that disables a
        // collider changes _overlaps through ForgetPairsOf, which must not happen while that set
        // is enumerated.
        _began.Clear();
        _ended.Clear();
        foreach (var p in _overlaps) if (!_previousOverlaps.Contains(p)) _began.Add(p);
        foreach (var p in _previousOverlaps) if (!_overlaps.Contains(p)) _ended.Add(p);
        foreach (var p in _began) { Notify(p.A, p.B, true); Notify(p.B, p.A, true); }
        foreach (var p in _ended) { Notify(p.A, p.B, false); Notify(p.B, p.A, false); }
    }

    private static bool Overlaps(RigidBodyShape a, Jitter2.Dynamics.RigidBody bodyA, RigidBodyShape b, Jitter2.Dynamics.RigidBody bodyB)
    {
        JQuaternion oa = bodyA.Orientation, ob = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private static void Notify(Collider receiver, Collider other, bool began)
    {
        // An earlier callback of the same update may have destroyed or detached the receiver.
        if (receiver.IsDestroyed || !receiver.IsAttached) return;
        var comps = receiver.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            if (began) BehaviourRunner.Invoke(b, x => x.OnOverlapBegan(other), "OnOverlapBegan");
            else BehaviourRunner.Invoke(b, x => x.OnOverlapEnded(other), "OnOverlapEnded");
        }
    }

    /// <summary>Drops the overlaps of a collider that left the world, without callbacks.</summary>
    private void ForgetPairsOf(Collider c)
    {
        // The current set becomes the previous one at the next update, so a pair dropped here is
        // not found there as ended.
        _overlaps.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
    }
}
