using Jitter2.Collision;
using Jitter2.LinearMath;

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
    /// under its bounding box, tested exactly. Jitter2 never sees trigger pairs (the broad-phase filter drops
    /// them), so sleeping bodies stay asleep and still count as inside.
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
                var positionA = holder.Position;
                var positionB = otherHolder.Position;
                var orientationA = holder.Orientation;
                var orientationB = otherHolder.Orientation;
                if (!NarrowPhase.Overlap(shape, other, in orientationA, in orientationB, in positionA, in positionB)) continue;
                _pairKeys.Add(key);
                _pairs.Add(new TriggerPair(trigger, trigger.SimId, other.Collider, other.Collider.SimId));
            }
        }
        _triggerCandidates.Clear();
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
