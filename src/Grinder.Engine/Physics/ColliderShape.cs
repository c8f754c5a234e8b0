using System.Numerics;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider, placed in its holder body's frame. Immutable after creation: any change
/// of placement, size, trigger flag, layer or owner builds a new one, so the broad-phase filter (which runs on
/// worker threads) reads plain fields that never change under it. The shape of a trigger on a rigid body is a
/// member of the body's <see cref="TriggerCompound"/> instead of a shape of the body.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 localPosition, Quaternion localRotation, Vector3 scale,
        TriggerCompound? compound = null)
        : base(inner, localPosition.ToJitter(), localRotation.ToJitterMatrix())
    {
        Collider = collider;
        Compound = compound;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        Scale = scale;
        IsTrigger = collider.IsTriggerShape;
        Layer = collider.Entity.Layer;
        HasBody = collider.Owner != null || collider is CharacterController;
        if (inner is BoxShape box) BoxHalfExtents = box.Size.ToNumerics() * 0.5f;
    }

    public Collider Collider { get; }

    /// <summary>The compound trigger this shape is a member of, or null for a shape of its own body.</summary>
    public TriggerCompound? Compound { get; }

    /// <summary>
    /// The compound trigger of this shape's body that lies inside this shape and so has no proxy of its own: what
    /// finds this shape's proxy finds it too. Set between steps only.
    /// </summary>
    public TriggerCompound? Hosted { get; set; }

    /// <summary>The body whose pose places this shape.</summary>
    public JitterBody Holder => Compound?.Body ?? RigidBody;

    /// <summary>Centre of the shape in the holder body's frame.</summary>
    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    /// <summary>The collider's lossy scale when the shape was built.</summary>
    public Vector3 Scale { get; }

    public bool IsTrigger { get; }

    public int Layer { get; }

    /// <summary>Belongs to a rigid body (dynamic or kinematic) or a character controller.</summary>
    public bool HasBody { get; }

    /// <summary>Half extents for box shapes; zero for other shapes.</summary>
    public Vector3 BoxHalfExtents { get; }

    public bool IsBox => BoxHalfExtents != Vector3.Zero;

    /// <summary>True when a shape built for <paramref name="scale"/> would be sized as this one.</summary>
    public bool ScaleMatches(Vector3 scale) => Vector3.DistanceSquared(scale, Scale) < 1e-5f * 1e-5f;

    /// <summary>True when a shape built now from the same collider would be placed the same way.</summary>
    public bool Matches(Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        const float eps = 1e-5f;
        return Vector3.DistanceSquared(localPosition, LocalPosition) < eps * eps
            && MathF.Abs(Quaternion.Dot(localRotation, LocalRotation)) > 1f - 1e-7f
            && ScaleMatches(scale);
    }
}
