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
    private readonly List<object> _passUnits = new();
    private ChunkedPass? _unitPass;
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _collectPair;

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
    /// stay asleep and still count as inside. Many units are searched in chunks on the thread pool, each chunk
    /// keeping what it found in order; the chunks are joined in order, so the pairs are those one pass in
    /// order finds. The pairs are then put in key order, so messages go out in the same order on every run.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        _triggerPass++;
        _passUnits.Clear();
        for (var i = 0; i < _triggerUnits.Count; i++)
        {
            var unit = _triggerUnits[i];
            if (unit == null) continue;
            if (unit is TriggerCompound compound)
            {
                if (compound.TriggerPass == _triggerPass) continue;
                compound.TriggerPass = _triggerPass;
            }
            _passUnits.Add(unit);
        }
        TakeCandidatesFromPairs();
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
        _passUnits.Clear();
        if (_pairs.Count > 1) _pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    /// <summary>
    /// The candidates of the compounds on awake bodies, from Jitter2's own pair set in one walk instead of a tree
    /// query each. Jitter2 keeps, after each step, every pair of proxies whose grown boxes meet while one of them
    /// is awake (a proxy that wakes is searched again), and the walk hands on those whose boxes meet now, which is
    /// what the query of an awake compound finds, save its own body's shapes, which the trigger skips anyway. It
    /// drops pairs of two sleeping proxies, so compounds on sleeping bodies are still queried.
    /// </summary>
    private void TakeCandidatesFromPairs()
    {
        var any = false;
        for (var i = 0; i < _passUnits.Count; i++)
        {
            if (_passUnits[i] is not TriggerCompound compound || !compound.Body.IsActive) continue;
            compound.PairsPass = _triggerPass;
            compound.PairCandidates.Clear();
            any = true;
        }
        if (!any) return;
        _collectPair ??= CollectPair;
        World.DynamicTree.EnumerateOverlaps(_collectPair, multiThread: false);
    }

    private void CollectPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var first = CompoundOf(a);
        if (first != null && first.PairsPass == _triggerPass) first.PairCandidates.Add(b);
        var second = CompoundOf(b);
        if (second != null && second.PairsPass == _triggerPass) second.PairCandidates.Add(a);
    }

    /// <summary>The compound trigger a proxy stands for: itself, or the one its solid shape hosts.</summary>
    private static TriggerCompound? CompoundOf(IDynamicTreeProxy proxy) => proxy as TriggerCompound ?? (proxy as ColliderShape)?.Hosted;

    /// <summary>The pairs of trigger units <paramref name="start"/> to <paramref name="end"/> − 1, into the chunk's sink. Reads the world only.</summary>
    private void FindUnitPairs(int chunk, int start, int end)
    {
        var sink = _sinks[chunk];
        var candidates = sink.Candidates;
        var tree = World.DynamicTree;
        for (var i = start; i < end; i++)
        {
            var unit = _passUnits[i];
            if (unit is ColliderShape shape)
            {
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, in box);
                for (var c = 0; c < candidates.Count; c++) ConsiderCandidate(sink, shape, in box, candidates[c]);
                continue;
            }
            var compound = (TriggerCompound)unit;
            var found = compound.PairCandidates;
            var compoundBox = compound.CurrentBox;
            if (compound.PairsPass != _triggerPass)
            {
                candidates.Clear();
                tree.Query(candidates, in compoundBox);
                found = candidates;
            }
            JBoundingBox[]? bounds = null;
            for (var c = 0; c < found.Count; c++)
            {
                var candidate = found[c];
                if (candidate is ColliderShape solo ? solo.Holder == compound.Body : candidate == compound) continue;
                // The members lie inside the compound's box, and a candidate's box holds all it stands for.
                if (!Meet(compoundBox, candidate.WorldBoundingBox)) continue;
                bounds ??= compound.MemberBounds(_triggerPass);
                for (var m = 0; m < compound.Count; m++) ConsiderCandidate(sink, compound[m], in bounds[m], candidate);
            }
        }
        candidates.Clear();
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
