using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Grinder.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider, placed in its holder body's frame. Immutable after creation: any change
/// of placement, size, trigger flag, layer or owner builds a new one, so the broad-phase filter (which runs on
/// worker threads) reads plain fields that never change under it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
        : base(inner, localPosition.ToJitter(), localRotation.ToJitterMatrix())
    {
        Collider = collider;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        Scale = scale;
        IsTrigger = collider.isTrigger && collider is not CharacterController;
        Layer = collider.Entity.Layer;
        HasBody = collider.Owner != null || collider is CharacterController;
        if (inner is BoxShape box) BoxHalfExtents = box.Size.ToNumerics() * 0.5f;
    }

    public Collider Collider { get; }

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

    /// <summary>True when a shape built now from the same collider would be placed the same way.</summary>
    public bool Matches(Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        const float eps = 1e-5f;
        return Vector3.DistanceSquared(localPosition, LocalPosition) < eps * eps
            && MathF.Abs(Quaternion.Dot(localRotation, LocalRotation)) > 1f - 1e-7f
            && Vector3.DistanceSquared(scale, Scale) < eps * eps;
    }
}
