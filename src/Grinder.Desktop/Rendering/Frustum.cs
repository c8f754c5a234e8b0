using System.Numerics;

namespace Grinder.Desktop.Rendering;

/// <summary>The six planes of a view, taken from a clip matrix in column-vector form (clip = M · p, GL depth range), normals inward.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 clip)
    {
        var r1 = new Vector4(clip.M11, clip.M12, clip.M13, clip.M14);
        var r2 = new Vector4(clip.M21, clip.M22, clip.M23, clip.M24);
        var r3 = new Vector4(clip.M31, clip.M32, clip.M33, clip.M34);
        var r4 = new Vector4(clip.M41, clip.M42, clip.M43, clip.M44);
        _left = Make(r4 + r1);
        _right = Make(r4 - r1);
        _bottom = Make(r4 + r2);
        _top = Make(r4 - r2);
        _near = Make(r4 + r3);
        _far = Make(r4 - r3);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Plane.DotCoordinate(_left, centre) >= -radius
        && Plane.DotCoordinate(_right, centre) >= -radius
        && Plane.DotCoordinate(_bottom, centre) >= -radius
        && Plane.DotCoordinate(_top, centre) >= -radius
        && Plane.DotCoordinate(_near, centre) >= -radius
        && Plane.DotCoordinate(_far, centre) >= -radius;

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
