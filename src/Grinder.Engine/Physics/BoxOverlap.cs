/*
 * Decides whether two rotated boxes meet by searching for an axis on which their projections lie
 * apart. All state is local to the one method, which first expresses B's axes and the centre
 * offset in A's frame, then reuses those dot products in every test. The first axis with a gap
 * ends the search with false, so separated boxes can finish early while overlapping ones run
 * through the whole list.
 */
using System.Numerics;

namespace Grinder.Engine.Physics;

/// <summary>
/// Exact overlap of two oriented boxes by the separating axis test (15 axes). Used for box triggers against
/// boxes, where it is several times cheaper than a general support-map test; touching counts as overlap.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>
    /// Added to each absolute dot product. When two edges are nearly parallel their cross product
    /// is almost zero, and rounding could otherwise report a false gap.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Expects unit quaternions and non-negative half extents. For aligned unit boxes with centres
    /// 1 apart on X, t0 is 1 and the limit about 1.0000015, so they overlap.
    /// </summary>
    public static bool Test(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        var ma = Matrix4x4.CreateFromQuaternion(rotationA);
        var mb = Matrix4x4.CreateFromQuaternion(rotationB);
        // System.Numerics uses row vectors, so the matrix rows are the box's world axes.
        var a0 = new Vector3(ma.M11, ma.M12, ma.M13);
        var a1 = new Vector3(ma.M21, ma.M22, ma.M23);
        var a2 = new Vector3(ma.M31, ma.M32, ma.M33);
        var b0 = new Vector3(mb.M11, mb.M12, mb.M13);
        var b1 = new Vector3(mb.M21, mb.M22, mb.M23);
        var b2 = new Vector3(mb.M31, mb.M32, mb.M33);

        // B's axes in A's frame, and the centre offset in A's frame.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + Epsilon, q01 = MathF.Abs(r01) + Epsilon, q02 = MathF.Abs(r02) + Epsilon;
        float q10 = MathF.Abs(r10) + Epsilon, q11 = MathF.Abs(r11) + Epsilon, q12 = MathF.Abs(r12) + Epsilon;
        float q20 = MathF.Abs(r20) + Epsilon, q21 = MathF.Abs(r21) + Epsilon, q22 = MathF.Abs(r22) + Epsilon;
        var d = centerB - centerA;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        float ax = halfA.X, ay = halfA.Y, az = halfA.Z, bx = halfB.X, by = halfB.Y, bz = halfB.Z;

        // A's face axes.
        if (MathF.Abs(t0) > ax + bx * q00 + by * q01 + bz * q02) return false;
        if (MathF.Abs(t1) > ay + bx * q10 + by * q11 + bz * q12) return false;
        if (MathF.Abs(t2) > az + bx * q20 + by * q21 + bz * q22) return false;
        // B's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ax * q00 + ay * q10 + az * q20 + bx) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ax * q01 + ay * q11 + az * q21 + by) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ax * q02 + ay * q12 + az * q22 + bz) return false;
        // Edge-edge axes ai x bj.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ay * q20 + az * q10 + by * q02 + bz * q01) return false;
        // For a0 x b1 the offset projects to t2 * r11 - t1 * r21. The axis is not normalised,
        // which is harmless because both sides scale with its length.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ay * q21 + az * q11 + bx * q02 + bz * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ay * q22 + az * q12 + bx * q01 + by * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ax * q20 + az * q00 + by * q12 + bz * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ax * q21 + az * q01 + bx * q12 + bz * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ax * q22 + az * q02 + bx * q11 + by * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ax * q10 + ay * q00 + by * q22 + bz * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ax * q11 + ay * q01 + bx * q22 + bz * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ax * q12 + ay * q02 + bx * q21 + by * q20) return false;
        return true;
    }
}
