/*
 * Stores an axis-aligned box as centre and half size, so the point and overlap tests reduce to one
 * absolute distance comparison per axis.
 */
using System.Numerics;

namespace Grinder.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        // Faces count as inside; a negative extent on any axis makes this false for every point.
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        // Boxes that only touch still intersect, since the centre distance may equal the summed
        // half sizes.
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The bounds of a box with half extents <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public static Bounds FromOrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Rows of the matrix are the turned local axes, so each column's absolute values, weighted
        // by the half extents, sum to the reach along one world axis. Half extents (2, 1, 1)
        // turned 45° about Y give about (2.12, 1, 2.12).
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new Bounds(center, e);
    }
}
