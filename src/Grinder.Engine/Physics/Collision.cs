using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>
/// A solid contact that began in the last physics step, seen from the receiving entity: everything here is
/// about the other party. The engine reuses the instance for the next message, so read it inside
/// <see cref="Behaviour.OnCollisionEnter"/> and copy what must be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other body's entity, or the other collider's entity when it has no body.</summary>
    public Entity Entity => Rigidbody != null ? Rigidbody.Entity : Collider.Entity;

    public Transform Transform => Entity.Transform;

    /// <summary>Velocity of the other party relative to the receiver at the first contact point, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (1 to 4).</summary>
    public int ContactCount { get; private set; }

    /// <summary>Contact point <paramref name="index"/>; normals point from the other party towards the receiver.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void AddContact(Vector3 point, Vector3 normal)
    {
        if (ContactCount < _contacts.Length) _contacts[ContactCount++] = new ContactPoint(point, normal);
    }
}
