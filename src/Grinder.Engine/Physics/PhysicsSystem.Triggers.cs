using System.Numerics;
using Jitter2.Collision;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _previousPairKeys = new();

    /// <summary>
    /// Collects the step's trigger overlaps from post-step poses: for each trigger shape, the tree's candidates
    /// under its bounding box, tested exactly (box against box by separating axes, other shapes by Jitter2's
    /// narrow phase). Jitter2 never sees trigger pairs (the broad-phase filter drops them), so sleeping bodies
    /// stay asleep and still count as inside.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        var tree = World.DynamicTree;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            var shape = trigger.Shape;
            if (shape == null || !shape.IsTrigger) continue;
            var holder = shape.RigidBody;
            var position = holder.Position.ToNumerics();
            var orientation = holder.Orientation.ToNumerics();
            var centre = position + Vector3.Transform(shape.LocalPosition, orientation);
            var rotation = orientation * shape.LocalRotation;
            _triggerCandidates.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_triggerCandidates, in box);
            for (var c = 0; c < _triggerCandidates.Count; c++)
            {
                if (_triggerCandidates[c] is not ColliderShape other || other == shape) continue;
                var otherHolder = other.RigidBody;
                if (otherHolder == holder || !shape.HasBody && !other.HasBody) continue;
                if (!Physics.LayersCollide(shape.Layer, other.Layer)) continue;
                var key = TriggerPair.MakeKey(trigger.SimId, other.Collider.SimId);
                if (_pairKeys.Contains(key)) continue;
                if (!Overlaps(shape, centre, rotation, other)) continue;
                _pairKeys.Add(key);
                _pairs.Add(new TriggerPair(trigger, trigger.SimId, other.Collider, other.Collider.SimId));
            }
        }
        _triggerCandidates.Clear();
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
