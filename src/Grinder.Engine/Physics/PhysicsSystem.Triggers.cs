using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _previousPairKeys = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// Beside <see cref="_colliders"/>, what each one is for the trigger pass: its compound trigger, its own
    /// trigger shape, or null when it is no trigger; kept dense so the pass does not visit every collider.
    /// </summary>
    private readonly List<object?> _triggerUnits = new();
    private int _triggerPass;

    /// <summary>
    /// Collects the step's trigger overlaps from post-step poses: one tree query per body that holds triggers,
    /// under the box of its compound trigger (an object cut into slices is one proxy and one query), and one per
    /// static trigger; then each trigger against the candidates whose boxes meet its own, members of compound
    /// candidates one by one, tested exactly (box against box by separating axes, other shapes by Jitter2's
    /// narrow phase). Jitter2 never sees trigger pairs (the broad-phase filter drops them), so sleeping bodies
    /// stay asleep and still count as inside. The pairs are then put in key order, so messages go out in the
    /// same order on every run.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        _triggerPass++;
        var tree = World.DynamicTree;
        for (var i = 0; i < _triggerUnits.Count; i++)
        {
            var unit = _triggerUnits[i];
            if (unit == null) continue;
            if (unit is ColliderShape shape)
            {
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, in box);
                for (var c = 0; c < _candidates.Count; c++) ConsiderCandidate(shape, in box, _candidates[c]);
                continue;
            }
            var compound = (TriggerCompound)unit;
            if (compound.TriggerPass == _triggerPass) continue;
            compound.TriggerPass = _triggerPass;
            var compoundBox = compound.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, in compoundBox);
            JBoundingBox[]? bounds = null;
            for (var c = 0; c < _candidates.Count; c++)
            {
                var candidate = _candidates[c];
                if (candidate is ColliderShape solo ? solo.Holder == compound.Body : candidate == compound) continue;
                bounds ??= compound.MemberBounds(_triggerPass);
                for (var m = 0; m < compound.Count; m++) ConsiderCandidate(compound[m], in bounds[m], candidate);
            }
        }
        _candidates.Clear();
        if (_pairs.Count > 1) _pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    /// <summary>The trigger against a tree candidate: a shape, or each member of a compound trigger, whose box meets the trigger's.</summary>
    private void ConsiderCandidate(ColliderShape trigger, in JBoundingBox bounds, IDynamicTreeProxy candidate)
    {
        if (candidate is ColliderShape other)
        {
            if (other != trigger && Meet(bounds, other.WorldBoundingBox)) Consider(trigger, other);
            return;
        }
        if (candidate is not TriggerCompound compound || compound.Body == trigger.Holder) return;
        var memberBounds = compound.MemberBounds(_triggerPass);
        for (var m = 0; m < compound.Count; m++)
        {
            if (Meet(bounds, memberBounds[m])) Consider(trigger, compound[m]);
        }
    }

    private static bool Meet(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private void Consider(ColliderShape shape, ColliderShape other)
    {
        var holder = shape.Holder;
        if (other.Holder == holder || !shape.HasBody && !other.HasBody) return;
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
        var holder = other.Holder;
        var position = holder.Position.ToNumerics();
        var orientation = holder.Orientation.ToNumerics();
        if (trigger.IsBox && other.IsBox)
        {
            return BoxOverlap.Test(centre, rotation, trigger.BoxHalfExtents,
                position + Vector3.Transform(other.LocalPosition, orientation), orientation * other.LocalRotation, other.BoxHalfExtents);
        }
        var triggerHolder = trigger.Holder;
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
