using System.Numerics;

namespace Grinder.Engine.Physics;

/// <summary>One point of a solid contact: where, and the surface normal pointing towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
