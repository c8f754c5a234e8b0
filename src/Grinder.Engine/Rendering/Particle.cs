using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Vector3 SpinAxis;
    public float SpinSpeed;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Min(Age / Lifetime, 1f);
}
