using System.Numerics;
using Grinder.Engine.Core;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

/// <summary>
/// Puts its entity under physics. Dynamic bodies are moved by the simulation, which writes their pose into the
/// transform after every step; moving the transform of a dynamic body teleports it before the next step.
/// Kinematic bodies (<see cref="isKinematic"/>) follow their transform, also when a parent moves it, and push
/// dynamic bodies on their way (the step gives them the velocity of the move).
/// The body's colliders are the colliders on this entity and its descendants that have no nearer rigid body,
/// simulated as one compound; a body added after its colliders takes them over from the static world at the
/// next sync, and a removed body hands them to the next body up (or makes them static). The body's origin,
/// which Jitter2 also uses as its centre of mass, is this entity's position: centre the colliders on it.
/// The authored fields may be changed at any time; the physics system applies them before the next step.
/// Switching to kinematic stops the body; switching back keeps the velocity of its last kinematic move.
/// Velocity, forces and impulses act on the simulation at once (or when the body is created, for a body
/// enabled this frame); all members cost O(1).
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms; inertia follows the shapes of the solid colliders.</summary>
    public float mass = 1f;

    /// <summary>Linear damping per second (0 keeps velocity).</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Follows its transform instead of being moved by forces and contacts.</summary>
    public bool isKinematic;

    /// <summary>Keeps the body from turning (useful for objects riding a belt).</summary>
    public bool freezeRotation;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>World-space velocity in m/s. For a kinematic body: the velocity its last transform move gave it.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>World-space angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force (next step) or an impulse (now) at the centre of mass. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / EffectiveMass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / EffectiveMass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void ApplyImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>An impulse at a world point: changes velocity and spin at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (isKinematic) return;
        if (Body == null || Body.MotionType != MotionType.Dynamic)
        {
            ChangeVelocity(impulse / EffectiveMass);
            return;
        }
        var j = impulse.ToJitter();
        var p = worldPoint.ToJitter();
        Body.ApplyImpulse(j, p, true);
    }

    /// <summary>Moves the body to <paramref name="position"/>: a kinematic body travels there during the next step (pushing what is in the way), a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to <paramref name="rotation"/>, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal float EffectiveMass => MathF.Max(mass, 1e-4f);

    private void ChangeVelocity(Vector3 delta)
    {
        if (Body != null && Body.MotionType == MotionType.Dynamic)
        {
            Body.Velocity = (Body.Velocity.ToNumerics() + delta).ToJitter();
            return;
        }
        _velocity += delta;
    }

    internal JitterBody? Body;
    internal int ListIndex = -1;
    internal bool PendingCreate;
    internal readonly List<Collider> Colliders = new();
    /// <summary>The one proxy of the triggers among <see cref="Colliders"/>, made with the first of them.</summary>
    internal TriggerCompound? Triggers;
    internal int SyncedVersion;

    /// <summary>Its transform was moved from outside the simulation since the sync before (set by each sync).</summary>
    internal bool MovedAtSync;
    internal bool MassDirty;
    internal bool HasBodyAncestor;
    internal Vector3 PendingAcceleration;

    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal bool AppliedFreeze;
    internal float AppliedMass;
    internal float AppliedDrag;
    internal float AppliedAngularDrag;
    internal float AppliedStep;

    // Kinematic drive: where the transform wants the body, and where the last step left it.
    internal bool HasTarget;
    internal bool Driving;
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;

    /// <summary>Forgets motion when the body leaves the world; it starts at rest if it comes back.</summary>
    internal void ResetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
    }

    /// <summary>Velocities set before the body existed; handed to it when it is created.</summary>
    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;
}
