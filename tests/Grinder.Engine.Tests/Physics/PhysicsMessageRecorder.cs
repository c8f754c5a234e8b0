/*
 * Keeps a log of the physics messages its entity receives, for tests to assert on afterwards.
 * Trigger messages pass through Record, which writes to this recorder's own list and, if one is
 * set, to the shared journal, so the order across several receivers can be compared. Entity names
 * are read when the message arrives.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>Records trigger and collision messages as "Kind:other entity" with the fixed step they came in.</summary>
public sealed class PhysicsMessageRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Gets one frame number for each "Stay" entry in Calls, in the same order.
    /// </summary>
    public readonly List<int> StayFrames = new();
    public readonly List<(Collider Other, Rigidbody? Body, System.Numerics.Vector3 Normal, System.Numerics.Vector3 RelativeVelocity)> CollisionCopies = new();

    /// <summary>When set, every trigger message also goes here as "receiver>Kind:other", shared by several recorders.</summary>
    public List<string>? Journal;

    /// <summary>
    /// The colon makes the whole kind match, not just a prefix of it.
    /// </summary>
    public int Count(string kind) => Calls.Count(c => c.StartsWith(kind + ":", StringComparison.Ordinal));

    public int Count(string kind, string other) => Calls.Count(c => c == kind + ":" + other);

    protected internal override void OnTriggerEnter(Collider other) => Record("Enter:" + other.Entity.Name);

    protected internal override void OnTriggerStay(Collider other)
    {
        Record("Stay:" + other.Entity.Name);
        StayFrames.Add(Time.FrameCount);
    }

    protected internal override void OnTriggerExit(Collider other) => Record("Exit:" + other.Entity.Name);

    private void Record(string call)
    {
        Calls.Add(call);
        Journal?.Add(Entity.Name + ">" + call);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Added directly rather than through Record, so collisions stay out of the Journal.
        Calls.Add("Collision:" + collision.Collider.Entity.Name);
        CollisionCopies.Add((collision.Collider, collision.Rigidbody, collision.GetContact(0).Normal, collision.RelativeVelocity));
    }
}
