using System.Numerics;
using Grinder.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Grinder.Engine.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it slides along colliders, stands on ground, climbs
/// steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and applies no gravity of
/// its own. It counts as a kinematic body for triggers (it gets trigger messages without a rigid body) and
/// blocks dynamic bodies, but does not push them. Dimensions are in world units (not scaled); the capsule
/// centre is the entity position plus <see cref="center"/> turned by the entity's rotation. A rigid body on
/// the same entity is not used.
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.5f;

    /// <summary>Total height, caps included.</summary>
    public float height = 2f;

    public Vector3 center;

    /// <summary>Gap kept between the capsule and what it touches; about a tenth of the radius.</summary>
    public float skinWidth = 0.08f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest step climbed while walking on ground.</summary>
    public float stepOffset = 0.3f;

    private float _builtRadius;
    private float _builtHeight;

    /// <summary>Touched ground during the last <see cref="Move"/>.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>Distance actually moved by the last <see cref="Move"/>, divided by the frame's (or fixed step's) delta time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>World position of the capsule centre.</summary>
    public Vector3 WorldCenter => Transform.Position + Vector3.Transform(center, Transform.Rotation);

    /// <summary>Half the length of the straight middle part.</summary>
    internal float HalfSegment => MathF.Max(height * 0.5f - radius, 0f);

    /// <summary>
    /// Moves by <paramref name="motion"/> (a displacement, not a velocity), stopping at and sliding along
    /// solid colliders of layers that collide with this entity's layer. Costs a few capsule sweeps
    /// (up to about ten per call). Does nothing while the controller is disabled or its entity inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var system = EngineRuntime.Current?.GetSystem<PhysicsSystem>();
        if (system == null || !IsActiveAndEnabled) return CollisionFlags.None;
        var before = Transform.Position;
        CollisionFlags = system.MoveController(this, motion);
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        return CollisionFlags;
    }

    internal override Vector3 LocalCenter => center;

    internal override Bounds ComputeBounds() =>
        new(WorldCenter, new Vector3(radius, HalfSegment + radius, radius));

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale) =>
        new CapsuleShape(MathF.Max(radius, 1e-3f), MathF.Max(HalfSegment * 2f, 1e-4f));

    internal override bool GeometryChanged() => radius != _builtRadius || height != _builtHeight;

    internal override void MarkGeometryBuilt()
    {
        _builtRadius = radius;
        _builtHeight = height;
    }
}
