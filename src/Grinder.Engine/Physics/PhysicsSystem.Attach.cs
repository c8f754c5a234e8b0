/*
 * Keeps Jitter2's bodies and shapes in step with the registered colliders and rigid bodies.
 * Registering only queues work; ResolvePending later creates the bodies, attaches each queued
 * collider to its owner's body or to a holder of its own, and then settles the compound triggers.
 * Trigger shapes of a rigid body are gathered in one compound, while other shapes sit directly on
 * a body. Removal takes effect at once but leaves compound changes for the next flush. _colliders
 * and _triggerUnits are parallel lists indexed by ListIndex and must grow, shrink and swap
 * together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _scratchColliders = new();
    /// <summary>
    /// Shapes by Jitter2's shape id; ReplaceShape adds an entry and ForgetShape removes it,
    /// together with Collider.Shape.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly Dictionary<PhysicMaterial, MaterialUse> _materialUses = new();
    private readonly List<MaterialUse> _materials = new();
    private readonly List<TriggerCompound> _changedCompounds = new();
    private int _nestedBodies;
    private bool _contactMaterialsDirty;

    private void Register(Collider collider)
    {
        collider.SimId = ++_nextSimId;
        collider.ListIndex = _colliders.Count;
        _colliders.Add(collider);
        _triggerUnits.Add(null);
        MarkPending(collider);
    }

    private void Unregister(Collider collider)
    {
        if (collider.SimId == 0) return;
        // Comes first because ForgetShape still needs the old ListIndex to clear the trigger unit.
        Detach(collider);
        ReleaseMaterial(collider);
        collider.SimId = 0;
        // The entry may stay in _pending; ResolvePending drops it for its zero SimId. If the
        // collider registers again before the sync it is queued twice, and the first pass clears
        // the flag so the second is skipped.
        collider.PendingAttach = false;
        var index = collider.ListIndex;
        var last = _colliders.Count - 1;
        // Removal fills the gap with the last entry instead of shifting the rest. With four
        // colliders, removing index 1 moves the one at 3 to 1, so its ListIndex and its trigger
        // unit must move too.
        if (index != last)
        {
            _colliders[index] = _colliders[last];
            _colliders[index].ListIndex = index;
            SetTriggerUnit(index, _triggerUnits[last]);
        }
        _colliders.RemoveAt(last);
        _triggerUnits.RemoveAt(last);
        collider.ListIndex = -1;
    }

    /// <summary>A new body takes over the colliders below it at the next sync, from static holders or an outer body.</summary>
    private void Register(Rigidbody body)
    {
        body.ListIndex = _bodies.Count;
        _bodies.Add(body);
        body.PendingCreate = true;
        _pendingBodies.Add(body);
        _scratchColliders.Clear();
        body.Entity.CollectInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            // Colliders not yet registered are left out: their own Register queues them.
            if (_scratchColliders[i].SimId != 0) MarkPending(_scratchColliders[i]);
        }
        _scratchColliders.Clear();
    }

    /// <summary>The body leaves the world; its remaining colliders go to the next body up, or become static, at the next sync.</summary>
    private void Unregister(Rigidbody body)
    {
        if (body.ListIndex < 0) return;
        if (body.Body != null)
        {
            if (body.Triggers != null)
            {
                // The compound goes out of use with its body, so it is only flagged, and
                // MarkChanged and FlushCompounds then ignore it.
                body.Triggers.Abandoned = true;
                body.Triggers = null;
            }
            for (var i = 0; i < body.Colliders.Count; i++)
            {
                var collider = body.Colliders[i];
                // Only the bookkeeping is dropped, since World.Remove below takes the shapes out
                // with the body. Detach would not do here: it removes the collider from
                // body.Colliders, the list being walked.
                ForgetShape(collider);
                collider.Owner = null;
                MarkPending(collider);
            }
            if (body.HasBodyAncestor) _nestedBodies--;
            World.Remove(body.Body);
            body.Body = null;
        }
        body.Colliders.Clear();
        body.PendingCreate = false;
        body.ResetMotion();
        var index = body.ListIndex;
        var last = _bodies.Count - 1;
        if (index != last)
        {
            _bodies[index] = _bodies[last];
            _bodies[index].ListIndex = index;
        }
        _bodies.RemoveAt(last);
        body.ListIndex = -1;
    }

    private void MarkPending(Collider collider)
    {
        if (collider.PendingAttach) return;
        collider.PendingAttach = true;
        _pending.Add(collider);
    }

    /// <summary>Creates new bodies, then gives every pending collider its shape on its owner or on a holder of its own.</summary>
    private void ResolvePending()
    {
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var body = _pendingBodies[i];
            if (body.PendingCreate && body.ListIndex >= 0) CreateBody(body);
        }
        _pendingBodies.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            var collider = _pending[i];
            if (collider.SimId == 0 || !collider.PendingAttach) continue;
            collider.PendingAttach = false;
            Attach(collider);
        }
        _pending.Clear();
        // Flushed once after the attachments, so a compound that gained several members is
        // refitted a single time.
        FlushCompounds();
    }

    private void Attach(Collider collider)
    {
        Detach(collider);
        var owner = collider.FindOwner();
        if (owner != null && owner.Body == null) CreateBody(owner);
        collider.Owner = owner;
        if (owner != null)
        {
            owner.Colliders.Add(collider);
            owner.MassDirty = true;
        }
        else
        {
            collider.HolderBody = CreateHolder(collider);
        }
        collider.SyncedVersion = collider.CurrentVersion;
        // Needs the owner's body or the holder set above, because ReplaceShape puts the shape on
        // one of them.
        BuildShape(collider);
        UseMaterial(collider);
    }

    /// <summary>Takes the collider's shape out of the world (and its own holder body, if it has one).</summary>
    private void Detach(Collider collider)
    {
        // Each step checks for null, so detaching an unattached collider does nothing. The shape
        // goes first, while its body is still in the world.
        if (collider.Shape != null)
        {
            RemoveShape(collider.Shape);
            ForgetShape(collider);
        }
        if (collider.Owner != null)
        {
            collider.Owner.Colliders.Remove(collider);
            collider.Owner.MassDirty = true;
            collider.Owner = null;
        }
        if (collider.HolderBody != null)
        {
            World.Remove(collider.HolderBody);
            collider.HolderBody = null;
        }
    }

    /// <summary>Takes a shape off its body, or out of its compound trigger; a compound it hosted looks for another host at the flush.</summary>
    private void RemoveShape(ColliderShape shape)
    {
        if (shape.Hosted is { } hosted)
        {
            hosted.SetHost(null);
            MarkChanged(hosted);
        }
        var compound = shape.Compound;
        // A member is not on the body itself, so leaving the compound is enough.
        if (compound != null)
        {
            compound.Remove(shape);
            MarkChanged(compound);
            return;
        }
        var holder = shape.RigidBody;
        if (holder != null && holder.IsValid) holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private void MarkChanged(TriggerCompound compound)
    {
        if (compound.Dirty || compound.Abandoned) return;
        compound.Dirty = true;
        _changedCompounds.Add(compound);
    }

    /// <summary>
    /// Puts changed compound triggers in line with their members: inside a solid box of their body that hosts them
    /// (no proxy), else on their body with a box around them; off it when empty.
    /// </summary>
    private void FlushCompounds()
    {
        for (var i = 0; i < _changedCompounds.Count; i++)
        {
            var compound = _changedCompounds[i];
            if (compound.Abandoned || !compound.Dirty) continue;
            compound.RefreshLocalBox();
            var body = compound.Body;
            var host = compound.Count == 0 ? null : FindHost(compound);
            compound.SetHost(host);
            if (compound.Count == 0 || host != null)
            {
                // Moving into a host or losing the last member means leaving the body's shape
                // list; a compound that was not on it stays off.
                if (compound.RigidBody != null) body.RemoveShape(compound, MassInertiaUpdateMode.Preserve);
            }
            else if (compound.RigidBody == null)
            {
                body.AddShape(compound, MassInertiaUpdateMode.Preserve);
            }
            else
            {
                // Already on the body, but its local box may have changed, so the tree must learn
                // the new bounds.
                World.DynamicTree.Update(compound);
            }
        }
        _changedCompounds.Clear();
    }

    /// <summary>The solid box of the compound's body that holds its members: the one it has if it still does, else the first in the body's shapes.</summary>
    private static ColliderShape? FindHost(TriggerCompound compound)
    {
        // The current host is tried first, so a compound does not switch between boxes that would
        // both fit.
        if (compound.Host != null && compound.Host.RigidBody == compound.Body && compound.FitsIn(compound.Host)) return compound.Host;
        foreach (var shape in compound.Body.Shapes)
        {
            if (shape is ColliderShape solid && compound.FitsIn(solid)) return solid;
        }
        return null;
    }

    private void SetTriggerUnit(int index, object? unit)
    {
        // Compared by reference; only a real change makes the pass units stale. The unit is the
        // compound for a rigid body's trigger, the shape itself for a trigger without a body, and
        // null otherwise.
        if (_triggerUnits[index] == unit) return;
        _triggerUnits[index] = unit;
        _passUnitsStale = true;
    }

    /// <summary>
    /// Drops only the lookups and leaves the physics world untouched, so the caller must take out
    /// the shape or its whole body.
    /// </summary>
    private void ForgetShape(Collider collider)
    {
        if (collider.Shape == null) return;
        _shapes.Remove(collider.Shape.ShapeId);
        collider.Shape = null;
        if (collider.ListIndex >= 0) SetTriggerUnit(collider.ListIndex, null);
    }

    private void CreateBody(Rigidbody body)
    {
        var jitter = World.CreateRigidBody();
        jitter.Tag = body;
        jitter.Friction = 0f;
        jitter.Restitution = 0f;
        var t = body.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        jitter.Position = position.ToJitter();
        jitter.Orientation = rotation.ToJitter();
        jitter.BeginCollide += arbiter => OnBeginCollide(jitter, arbiter);
        body.Body = jitter;
        body.PendingCreate = false;
        body.SyncedVersion = t.Version;
        body.StepPosition = position;
        body.StepRotation = rotation;
        body.HasTarget = false;
        body.Driving = false;
        ApplySettings(body, jitter, force: true);
        if (!body.isKinematic)
        {
            jitter.Velocity = body.InitialVelocity.ToJitter();
            jitter.AngularVelocity = body.InitialAngularVelocity.ToJitter();
        }
        // Stored, not worked out again on removal, so Unregister takes off _nestedBodies what was
        // counted here even if the parents have changed.
        body.HasBodyAncestor = HasBodyAbove(body);
        if (body.HasBodyAncestor) _nestedBodies++;
    }

    private static bool HasBodyAbove(Rigidbody body)
    {
        for (var t = body.Transform.Parent; t != null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return true;
            }
        }
        return false;
    }

    /// <summary>The body a static collider or a character controller keeps for itself.</summary>
    private JitterBody CreateHolder(Collider collider)
    {
        var holder = World.CreateRigidBody();
        // A holder is tagged with its collider, a body from CreateBody with its Rigidbody, so
        // readers of Tag must tell the two apart.
        holder.Tag = collider;
        holder.Friction = 0f;
        holder.Restitution = 0f;
        holder.BeginCollide += arbiter => OnBeginCollide(holder, arbiter);
        if (collider is CharacterController controller)
        {
            // Placed at the capsule's centre without rotation, matching the zero offset Placement
            // gives a controller. ControllerMover moves it by setting Position.
            holder.Position = controller.WorldCenter.ToJitter();
            holder.MotionType = MotionType.Kinematic;
            holder.AffectedByGravity = false;
        }
        else
        {
            holder.Position = collider.Transform.Position.ToJitter();
            holder.Orientation = collider.Transform.Rotation.ToJitter();
            holder.MotionType = MotionType.Static;
        }
        return holder;
    }

    /// <summary>Builds the collider's shape from its current transform and fields and adds it to its holder.</summary>
    private void BuildShape(Collider collider)
    {
        Placement(collider, out var localPosition, out var localRotation, out var scale);
        ReplaceShape(collider, localPosition, localRotation, scale);
    }

    private void ReplaceShape(Collider collider, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        var holder = collider.Owner?.Body ?? collider.HolderBody!;
        if (collider.Shape != null)
        {
            RemoveShape(collider.Shape);
            ForgetShape(collider);
        }
        var owner = collider.Owner;
        // Only a trigger owned by a rigid body goes in a compound, made on first need; a static
        // trigger is added to its own holder like a solid shape.
        var compound = owner != null && collider.IsTriggerShape ? owner.Triggers ??= new TriggerCompound(holder) : null;
        var shape = new ColliderShape(collider, collider.CreateInnerShape(scale), localPosition, localRotation, scale, compound);
        if (compound != null)
        {
            compound.Add(shape);
            MarkChanged(compound);
        }
        else
        {
            // Preserve stops Jitter2 from recomputing the mass at each change; MassDirty leaves
            // that to UpdateMass.
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // A new solid shape may hold the body's triggers.
            if (owner?.Triggers is { Host: null, Count: > 0 } triggers && !shape.IsTrigger) MarkChanged(triggers);
        }
        _shapes[shape.ShapeId] = shape;
        collider.Shape = shape;
        collider.BuiltLayer = shape.Layer;
        collider.BuiltTrigger = shape.IsTrigger;
        SetTriggerUnit(collider.ListIndex, shape.IsTrigger ? compound ?? (object)shape : null);
        collider.MarkGeometryBuilt();
        if (collider.Owner != null)
        {
            collider.Owner.MassDirty = true;
            holder.SetActivationState(true);
        }
    }

    /// <summary>Where the collider's shape sits in its holder's frame.</summary>
    private static void Placement(Collider collider, out Vector3 localPosition, out Quaternion localRotation, out Vector3 scale)
    {
        var t = collider.Transform;
        scale = t.LossyScale;
        if (collider is CharacterController)
        {
            localPosition = Vector3.Zero;
            localRotation = Quaternion.Identity;
            return;
        }
        var holder = collider.Owner?.Transform ?? t;
        var inverse = Quaternion.Inverse(holder.Rotation);
        // Brings the world centre into the holder's frame. With the holder at (10, 0, 0) and the
        // centre at (12, 1, 0), the offset (2, 1, 0) stays as it is without rotation, and becomes
        // (0, 1, 2) when the holder is turned 90° about Y.
        localPosition = Vector3.Transform(t.TransformPoint(collider.LocalCenter) - holder.Position, inverse);
        localRotation = holder == t ? Quaternion.Identity : Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>Gives the body the mass of its authored field, with the inertia of its solid shapes about its origin.</summary>
    private static void UpdateMass(Rigidbody body, JitterBody jitter)
    {
        body.MassDirty = false;
        var mass = body.EffectiveMass;
        var inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        var volume = 0f;
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var shape = body.Colliders[i].Shape;
            if (shape == null || shape.IsTrigger) continue;
            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }
        // Triggers do not count, so a body with only triggers ends here; the check also keeps a
        // zero volume out of the division below.
        if (volume <= 1e-9f)
        {
            SetMassFromAllShapes(jitter, mass);
            return;
        }
        try
        {
            // Shape masses are summed at Jitter2's unit density, so they amount to volume. Solids
            // of volume 2 and 6 on a body of mass 4 give a factor of 4 / 8 = 0.5.
            var scaled = inertia * (mass / volume);
            jitter.SetMassInertia(in scaled, mass, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reached when Jitter2 rejects the inertia, for instance one it cannot invert. The
            // fallback counts trigger shapes too, and can itself throw.
            SetMassFromAllShapes(jitter, mass);
        }
    }

    /// <summary>
    /// Jitter2's own rule (its SetMassInertia(mass)) for a body without solid volume: the inertia of all its
    /// shapes, the members of its compound trigger counted one by one, scaled to the mass; identity without shapes.
    /// </summary>
    private static void SetMassFromAllShapes(JitterBody jitter, float mass)
    {
        var inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        var total = 0f;
        var any = false;
        foreach (var shape in jitter.Shapes)
        {
            var compound = shape as TriggerCompound;
            if (compound == null)
            {
                Accumulate(shape, ref inertia, ref total);
                any = true;
                // A hosted compound is missing from the body's shapes and is reached only through
                // its host, so its members are added here.
                compound = (shape as ColliderShape)?.Hosted;
                if (compound == null) continue;
            }
            for (var i = 0; i < compound.Count; i++) Accumulate(compound[i], ref inertia, ref total);
            any |= compound.Count > 0;
        }
        if (!any)
        {
            jitter.SetMassInertia(mass);
            return;
        }
        if (!JSymmetricMatrix.Inverse(in inertia, out var inverse))
            throw new InvalidOperationException("Inertia matrix is not invertible: a shape of the body has invalid mass properties.");
        var inverseMass = 1f / total;
        // The factor equals total / mass. With a total of 8 and a mass of 4 it is 1 / (0.125 * 4)
        // = 2: the inverse doubles, so the inertia halves.
        inverse = JSymmetricMatrix.Multiply(in inverse, 1f / (inverseMass * mass));
        jitter.SetMassInertia(in inverse, 1f / mass, true);
    }

    /// <summary>
    /// Plain addition holds because each shape gives its inertia about the same body origin.
    /// </summary>
    private static void Accumulate(RigidBodyShape shape, ref JSymmetricMatrix inertia, ref float mass)
    {
        shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
        inertia += shapeInertia;
        mass += shapeMass;
    }

    private void UseMaterial(Collider collider)
    {
        var material = collider.EffectiveMaterial;
        // Detach keeps AppliedMaterial, so a re-attached collider can arrive here already counted
        // and must not be counted again.
        if (collider.AppliedMaterial == material) return;
        ReleaseMaterial(collider);
        if (!_materialUses.TryGetValue(material, out var use))
        {
            use = new MaterialUse(material);
            _materialUses.Add(material, use);
            _materials.Add(use);
        }
        use.Colliders++;
        collider.AppliedMaterial = material;
        _contactMaterialsDirty = true;
    }

    private void ReleaseMaterial(Collider collider)
    {
        var material = collider.AppliedMaterial;
        if (material == null) return;
        collider.AppliedMaterial = null;
        // The count drops only when the material is found. With two colliders sharing it, the
        // first release goes from 2 to 1 and returns; the second reaches 0 and removes the entry
        // from both collections.
        if (!_materialUses.TryGetValue(material, out var use) || --use.Colliders > 0) return;
        _materialUses.Remove(material);
        _materials.Remove(use);
    }
}
