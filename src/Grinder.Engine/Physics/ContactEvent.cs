using System.Numerics;

namespace Grinder.Engine.Physics;

/// <summary>
/// A solid contact that began during a step, copied out of Jitter2's arbiter (which is recycled). Shape 1
/// belongs to body 1; velocities are at the first point. Points are stored in the system's point list from
/// <see cref="FirstPoint"/>, with normals pointing from body 1 towards body 2.
/// </summary>
internal readonly record struct ContactEvent(
    Collider Collider1, int SimId1, Collider Collider2, int SimId2,
    Vector3 Velocity1, Vector3 Velocity2, int FirstPoint, int PointCount);
