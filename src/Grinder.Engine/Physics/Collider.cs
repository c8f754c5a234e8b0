using System.Numerics;
using Grinder.Engine.Core;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

/// <summary>
/// A collision shape of an entity. It belongs to the <see cref="Rigidbody"/> of its nearest ancestor (itself
/// included), which then simulates all its colliders as one compound body; a collider without one is static
/// and follows its transform. It takes part in the simulation while it is enabled and its entity is active;
/// its shape is built (or rebuilt after a change of size, centre, scale, trigger flag, layer or owner) by the
/// physics system at the next sync: before the next step, or before the next query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>The shared surface; null uses the default (0.6 friction, no bounce).</summary>
    public PhysicMaterial? material;

    internal int SimId;
    internal int ListIndex = -1;
    internal bool PendingAttach;
    internal ColliderShape? Shape;
    /// <summary>The rigid body simulating this collider (null while static).</summary>
    internal Rigidbody? Owner;
    internal JitterBody? HolderBody;
    /// <summary>
    /// The transform version the built shape follows: for a collider of a rigid body, its own version less the
    /// body's (which every move of the body bumps alike), so only a move below the body shows; else its own.
    /// </summary>
    internal int SyncedVersion;
    internal PhysicMaterial? AppliedMaterial;

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => SimId != 0 && !PendingAttach ? Owner : FindOwner();

    /// <summary>World-space bounding box from the current transform (cost: a few matrix products).</summary>
    public Bounds Bounds => ComputeBounds();

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    /// <summary>Shape centre in the entity's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    internal abstract Bounds ComputeBounds();

    /// <summary>The shape around its own centre, sized for <paramref name="lossyScale"/>.</summary>
    internal abstract RigidBodyShape CreateInnerShape(Vector3 lossyScale);

    /// <summary>True when size or centre changed since <see cref="MarkGeometryBuilt"/>.</summary>
    internal abstract bool GeometryChanged();

    internal abstract void MarkGeometryBuilt();

    /// <summary>Layer and trigger flag of the built shape, kept here so the per-step check reads only this collider.</summary>
    internal int BuiltLayer;
    internal bool BuiltTrigger;

    /// <summary>
    /// Whether the built shape no longer matches the trigger flag or the entity's layer; the layer is read only
    /// when <paramref name="layersChanged"/> (some entity's layer changed since the last check).
    /// </summary>
    internal bool FlagsChanged(bool layersChanged) => BuiltTrigger != IsTriggerShape || layersChanged && BuiltLayer != Entity.Layer;

    /// <summary>The transform version as <see cref="SyncedVersion"/> counts it.</summary>
    internal int CurrentVersion => Owner == null ? Transform.Version : Transform.VersionBelow(Owner.Transform);

    /// <summary>Whether its shape is a trigger (a character controller never is).</summary>
    internal bool IsTriggerShape => isTrigger && this is not CharacterController;

    /// <summary>The nearest enabled rigid body on this entity or an ancestor.</summary>
    internal Rigidbody? FindOwner()
    {
        if (this is CharacterController) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
            }
        }
        return null;
    }
}
