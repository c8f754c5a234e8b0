using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>Records trigger and collision messages as "Kind:other entity" with the fixed step they came in.</summary>
public sealed class PhysicsMessageRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    public readonly List<int> StayFrames = new();
    public readonly List<(Collider Other, Rigidbody? Body, System.Numerics.Vector3 Normal, System.Numerics.Vector3 RelativeVelocity)> CollisionCopies = new();

    public int Count(string kind) => Calls.Count(c => c.StartsWith(kind + ":", StringComparison.Ordinal));

    public int Count(string kind, string other) => Calls.Count(c => c == kind + ":" + other);

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("Enter:" + other.Entity.Name);

    protected internal override void OnTriggerStay(Collider other)
    {
        Calls.Add("Stay:" + other.Entity.Name);
        StayFrames.Add(Time.FrameCount);
    }

    protected internal override void OnTriggerExit(Collider other) => Calls.Add("Exit:" + other.Entity.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("Collision:" + collision.Collider.Entity.Name);
        CollisionCopies.Add((collision.Collider, collision.Rigidbody, collision.GetContact(0).Normal, collision.RelativeVelocity));
    }
}
