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
    private readonly List<TriggerPairSink> _sinks = new();
    private ChunkedPass? _unitPass;

    /// <summary>
    /// Beside <see cref="_colliders"/>, what each one is for the trigger pass: its compound trigger, its own
    /// trigger shape, or null when it is no trigger; kept dense so the pass does not visit every collider.
    /// </summary>
    private readonly List<object?> _triggerUnits = new();

    /// <summary>What the trigger pass searches: each compound trigger and static trigger once, in the order of <see cref="_triggerUnits"/>.</summary>
    private readonly List<object> _passUnits = new();
    private bool _passUnitsStale = true;
    private int _triggerPass;

    /// <summary>
    /// Collects the step's trigger overlaps from post-step poses: one tree query per body that holds triggers,
    /// under the box of its compound trigger (an object cut into slices is one query, and no proxy when the slices
    /// lie inside its hull), and one per static trigger; then each trigger against the candidates whose boxes meet
    /// its own, members of compound candidates one by one, tested exactly (box against box by separating axes,
    /// other shapes by Jitter2's narrow phase). Jitter2 never sees trigger pairs (the broad-phase filter drops
    /// them), so sleeping bodies stay asleep and still count as inside. Many units are searched in chunks on the
    /// thread pool, each chunk keeping what it found in order; the chunks are joined in order, so the pairs are
    /// those one pass in order finds. The pairs are then put in key order, so messages go out in the same order on
    /// every run.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        _triggerPass++;
        if (_passUnitsStale) CollectPassUnits();
        _unitPass ??= new ChunkedPass(FindUnitPairs) { ChunkSize = 64 };
        var chunks = _unitPass.ChunksFor(_passUnits.Count);
        while (_sinks.Count < chunks) _sinks.Add(new TriggerPairSink());
        _unitPass.Run(_passUnits.Count);
        for (var c = 0; c < chunks; c++)
        {
            var found = _sinks[c];
            for (var i = 0; i < found.Pairs.Count; i++)
            {
                var pair = found.Pairs[i];
                if (_pairKeys.Add(pair.Key)) _pairs.Add(pair);
            }
            found.Clear();
        }
        if (_pairs.Count > 1) _pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    /// <summary>Lists the trigger units again after a collider came, went or was rebuilt; a compound at its first member.</summary>
    private void CollectPassUnits()
    {
        _passUnitsStale = false;
        _passUnits.Clear();
        var seen = _triggerPass;
        for (var i = 0; i < _triggerUnits.Count; i++)
        {
            var unit = _triggerUnits[i];
            if (unit == null) continue;
            if (unit is TriggerCompound compound)
            {
                if (compound.ListedPass == seen) continue;
                compound.ListedPass = seen;
            }
            _passUnits.Add(unit);
        }
    }

    /// <summary>
    /// How much larger than the summed surfaces of a group's boxes the surface of the box around them may be; beyond
    /// it the compounds lie too far apart to share a query.
    /// </summary>
    private const float GroupSlack = 1.5f;

    /// <summary>
    /// The pairs of trigger units <paramref name="start"/> to <paramref name="end"/> − 1, into the chunk's sink. Reads
    /// the world only. Compounds that follow one another and lie close together (objects side by side on a belt) share
    /// one tree query under the box around them all; each then takes from its hits those whose boxes meet its own,
    /// which are exactly the proxies a query of its own would find.
    /// </summary>
    private void FindUnitPairs(int chunk, int start, int end)
    {
        var sink = _sinks[chunk];
        var candidates = sink.Candidates;
        var tree = World.DynamicTree;
        var i = start;
        while (i < end)
        {
            if (_passUnits[i] is ColliderShape shape)
            {
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, in box);
                for (var c = 0; c < candidates.Count; c++) ConsiderCandidate(sink, shape, in box, candidates[c]);
                i++;
                continue;
            }
            var count = GatherGroup(sink, i, end, out var around);
            candidates.Clear();
            tree.Query(candidates, in around);
            for (var k = 0; k < count; k++)
            {
                var own = candidates;
                if (count > 1)
                {
                    own = sink.GroupCandidates;
                    own.Clear();
                    for (var c = 0; c < candidates.Count; c++)
                    {
                        if (!JBoundingBox.Disjoint(candidates[c].WorldBoundingBox, sink.GroupBoxes[k])) own.Add(candidates[c]);
                    }
                }
                ConsiderCandidates(sink, (TriggerCompound)_passUnits[i + k], own);
            }
            i += count;
        }
        candidates.Clear();
        sink.GroupCandidates.Clear();
    }

    /// <summary>
    /// The compounds from unit <paramref name="first"/> on that share a query: their boxes into the sink's group boxes,
    /// the box around them into <paramref name="around"/>. Returns how many (at least one).
    /// </summary>
    private int GatherGroup(TriggerPairSink sink, int first, int end, out JBoundingBox around)
    {
        var boxes = sink.GroupBoxes;
        boxes[0] = ((TriggerCompound)_passUnits[first]).CurrentBox;
        around = boxes[0];
        var surfaces = Surface(boxes[0]);
        var count = 1;
        while (count < TriggerPairSink.MaxGroup && first + count < end && _passUnits[first + count] is TriggerCompound next)
        {
            var box = next.CurrentBox;
            var wider = new JBoundingBox(JVector.Min(around.Min, box.Min), JVector.Max(around.Max, box.Max));
            var surface = Surface(box);
            if (Surface(wider) > GroupSlack * (surfaces + surface)) break;
            boxes[count++] = box;
            around = wider;
            surfaces += surface;
        }
        return count;
    }

    private static float Surface(in JBoundingBox box)
    {
        var d = box.Max - box.Min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    /// <summary>A compound's members against the proxies whose boxes meet the compound's box, its own body's skipped.</summary>
    private void ConsiderCandidates(TriggerPairSink sink, TriggerCompound compound, List<IDynamicTreeProxy> candidates)
    {
        JBoundingBox[]? bounds = null;
        for (var c = 0; c < candidates.Count; c++)
        {
            var candidate = candidates[c];
            if (candidate is ColliderShape solo ? solo.Holder == compound.Body : candidate == compound) continue;
            bounds ??= compound.MemberBounds(_triggerPass);
            for (var m = 0; m < compound.Count; m++) ConsiderCandidate(sink, compound[m], in bounds[m], candidate);
        }
    }

    /// <summary>
    /// The trigger against a tree candidate: a shape (and the members of the compound it hosts), or each member of a
    /// compound trigger, whose box meets the trigger's.
    /// </summary>
    private void ConsiderCandidate(TriggerPairSink sink, ColliderShape trigger, in JBoundingBox bounds, IDynamicTreeProxy candidate)
    {
        if (candidate is ColliderShape other)
        {
            if (other != trigger && Meet(bounds, other.WorldBoundingBox)) Consider(sink, trigger, other);
            if (other.Hosted != null) ConsiderMembers(sink, trigger, in bounds, other.Hosted);
            return;
        }
        if (candidate is TriggerCompound compound) ConsiderMembers(sink, trigger, in bounds, compound);
    }

    private void ConsiderMembers(TriggerPairSink sink, ColliderShape trigger, in JBoundingBox bounds, TriggerCompound compound)
    {
        if (compound.Body == trigger.Holder) return;
        var memberBounds = compound.MemberBounds(_triggerPass);
        for (var m = 0; m < compound.Count; m++)
        {
            if (Meet(bounds, memberBounds[m])) Consider(sink, trigger, compound[m]);
        }
    }

    private static bool Meet(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static void Consider(TriggerPairSink sink, ColliderShape shape, ColliderShape other)
    {
        var holder = shape.Holder;
        if (other.Holder == holder || !shape.HasBody && !other.HasBody) return;
        if (!Physics.LayersCollide(shape.Layer, other.Layer)) return;
        var trigger = shape.Collider;
        var key = TriggerPair.MakeKey(trigger.SimId, other.Collider.SimId);
        if (sink.Keys.Contains(key)) return;
        var orientation = holder.Orientation.ToNumerics();
        var centre = holder.Position.ToNumerics() + Vector3.Transform(shape.LocalPosition, orientation);
        if (!Overlaps(shape, centre, orientation * shape.LocalRotation, other)) return;
        sink.Keys.Add(key);
        sink.Pairs.Add(new TriggerPair(trigger, trigger.SimId, other.Collider, other.Collider.SimId));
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
