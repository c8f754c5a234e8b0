using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Grinder.Engine.Physics;

/// <summary>
/// A box with <see cref="center"/> and <see cref="size"/> in the entity's local space, scaled by the entity's
/// lossy scale. Changing either field (or the scale) rebuilds the shape at the next sync.
/// </summary>
public sealed class BoxCollider : Collider
{
    private const float MinimumSize = 1e-4f;

    public Vector3 center;

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 _builtCenter;
    private Vector3 _builtSize;

    internal override Vector3 LocalCenter => center;

    internal override Bounds ComputeBounds() =>
        Bounds.FromOrientedBox(Transform.TransformPoint(center), Transform.Rotation, Vector3.Abs(size * Transform.LossyScale) * 0.5f);

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale)
    {
        var full = Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(MinimumSize));
        return new BoxShape(full.X, full.Y, full.Z);
    }

    internal override bool GeometryChanged() => center != _builtCenter || size != _builtSize;

    internal override void MarkGeometryBuilt()
    {
        _builtCenter = center;
        _builtSize = size;
    }
}
