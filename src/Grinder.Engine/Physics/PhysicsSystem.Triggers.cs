using System.Numerics;
using Jitter2.Collision;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _previousPairKeys = new();
    private readonly List<ColliderShape> _revisit = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _collectPair;

    /// <summary>
    /// Collects the step's trigger overlaps from post-step poses, each tested exactly (box against box by
    /// separating axes, other shapes by Jitter2's narrow phase), from three sources: one pass over the broad
    /// phase's pairs (proxies whose enlarged bounding boxes overlap, found by Jitter2's tree for everything that
    /// moves); last step's pairs whose two proxies are both at rest now (the tree drops those, yet nothing about
    /// them has changed); and a tree query for each shape built or placed since the last step (a proxy added or
    /// moved at rest gets no pairs from the tree). Jitter2 never makes contacts for them (the broad-phase filter
    /// drops them), so sleeping bodies stay asleep and still count as inside. The pairs are then put in key
    /// order, so messages go out in the same order on every run.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        var tree = World.DynamicTree;
        tree.EnumerateOverlaps(_collectPair ??= CollectPair, false);
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (pair.Trigger.SimId != pair.TriggerSimId || pair.Other.SimId != pair.OtherSimId) continue;
            var trigger = pair.Trigger.Shape;
            var other = pair.Other.Shape;
            if (trigger == null || other == null || !trigger.IsTrigger || tree.IsActive(trigger) || tree.IsActive(other)) continue;
            Consider(trigger, other);
        }
        for (var i = 0; i < _revisit.Count; i++)
        {
            var shape = _revisit[i];
            if (shape.Collider.Shape != shape) continue;
            _candidates.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_candidates, in box);
            for (var c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is ColliderShape other && other != shape) CollectPair(shape, other);
            }
        }
        _revisit.Clear();
        _candidates.Clear();
        if (_pairs.Count > 1) _pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private void CollectPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape first || b is not ColliderShape second) return;
        if (first.IsTrigger) Consider(first, second);
        if (second.IsTrigger) Consider(second, first);
    }

    private void Consider(ColliderShape shape, ColliderShape other)
    {
        var holder = shape.RigidBody;
        if (other.RigidBody == holder || !shape.HasBody && !other.HasBody) return;
        if (!Physics.LayersCollide(shape.Layer, other.Layer)) return;
        var trigger = shape.Collider;
        var key = TriggerPair.MakeKey(trigger.SimId, other.Collider.SimId);
        if (_pairKeys.Contains(key)) return;
        var orientation = holder.Orientation.ToNumerics();
        var centre = holder.Position.ToNumerics() + Vector3.Transform(shape.LocalPosition, orientation);
        if (!Overlaps(shape, centre, orientation * shape.LocalRotation, other)) return;
        _pairKeys.Add(key);
        _pairs.Add(new TriggerPair(trigger, trigger.SimId, other.Collider, other.Collider.SimId));
    }

    private static bool Overlaps(ColliderShape trigger, Vector3 centre, Quaternion rotation, ColliderShape other)
    {
        var holder = other.RigidBody;
        var position = holder.Position.ToNumerics();
        var orientation = holder.Orientation.ToNumerics();
        if (trigger.IsBox && other.IsBox)
        {
            return BoxOverlap.Test(centre, rotation, trigger.BoxHalfExtents,
                position + Vector3.Transform(other.LocalPosition, orientation), orientation * other.LocalRotation, other.BoxHalfExtents);
        }
        var triggerHolder = trigger.RigidBody;
        var positionA = triggerHolder.Position;
        var orientationA = triggerHolder.Orientation;
        var positionB = holder.Position;
        var orientationB = holder.Orientation;
        return NarrowPhase.Overlap(trigger, other, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>Enter or stay for this step's pairs, in the order found; then exit for pairs that ended with both colliders still in the world.</summary>
    private void DispatchTriggers()
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            var kind = _previousPairKeys.Contains(pair.Key) ? PhysicsMessages.TriggerStay : PhysicsMessages.TriggerEnter;
            SendTrigger(pair, kind);
        }
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (!_pairKeys.Contains(pair.Key)) SendTrigger(pair, PhysicsMessages.TriggerExit);
        }
    }

    private static void SendTrigger(in TriggerPair pair, int kind)
    {
        SendTrigger(pair.Trigger, pair.TriggerSimId, pair.Other, pair.OtherSimId, kind);
        SendTrigger(pair.Other, pair.OtherSimId, pair.Trigger, pair.TriggerSimId, kind);
    }

    /// <summary>To the collider's entity, and to its rigid body's entity when that is another one; skipped once either collider has left the world.</summary>
    private static void SendTrigger(Collider self, int selfSimId, Collider other, int otherSimId, int kind)
    {
        if (self.SimId != selfSimId || other.SimId != otherSimId) return;
        PhysicsMessages.SendTrigger(self.Entity, kind, other);
        var owner = self.Owner;
        if (owner == null || owner.Entity == self.Entity) return;
        if (self.SimId != selfSimId || other.SimId != otherSimId || owner.ListIndex < 0) return;
        PhysicsMessages.SendTrigger(owner.Entity, kind, other);
    }
}
