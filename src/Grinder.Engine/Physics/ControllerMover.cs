using System.Numerics;
using Grinder.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Grinder.Engine.Physics;

/// <summary>
/// Collide-and-slide for <see cref="CharacterController"/>: capsule sweeps through Jitter2's tree that stop a
/// skin width short of solid colliders and slide the rest of the motion along what was hit. Horizontal moves
/// on ground go up by the step offset, across, and back down, so low steps are climbed. Main thread only.
/// </summary>
internal sealed class ControllerMover
{
    private const int MaxSlides = 4;
    private const float MinMove = 1e-6f;

    // Depth beyond which MPR's answer is refined with EPA (Jitter2's own default).
    private const float EpaThreshold = 0.02f;

    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private ColliderShape? _self;
    private int _mask;

    public ControllerMover() => _pre = Blocks;

    public CollisionFlags Move(DynamicTree tree, CharacterController controller, Vector3 motion)
    {
        _self = controller.Shape;
        _mask = Physics.CollisionMaskOf(controller.Entity.Layer);
        var skin = MathF.Max(controller.skinWidth, 1e-3f);
        var radius = MathF.Max(controller.radius, 1e-3f);
        var half = controller.HalfSegment;
        var walkable = MathF.Cos(Math.Clamp(controller.slopeLimit, 0f, 90f) * EulerMath.Deg2Rad);
        var capsule = new Capsule(tree, radius, half, skin, walkable);

        var position = controller.WorldCenter;
        Depenetrate(tree, capsule, ref position);
        var flags = CollisionFlags.None;
        var vertical = new Vector3(0f, motion.Y, 0f);
        var horizontal = motion - vertical;
        if (horizontal.LengthSquared() > MinMove * MinMove)
        {
            var step = MathF.Min(MathF.Max(controller.stepOffset, 0f), controller.height);
            if (step > 0f && controller.IsGrounded)
            {
                var lift = Distance(capsule, position, Vector3.UnitY, step);
                position.Y += lift;
                flags |= Slide(capsule, ref position, horizontal);
                flags |= Slide(capsule, ref position, new Vector3(0f, -lift, 0f)) & CollisionFlags.Below;
            }
            else
            {
                flags |= Slide(capsule, ref position, horizontal);
            }
        }
        if (vertical.LengthSquared() > MinMove * MinMove) flags |= Slide(capsule, ref position, vertical);

        controller.HolderBody!.Position = position.ToJitter();
        controller.Transform.Position = position - Vector3.Transform(controller.center, controller.Transform.Rotation);
        _self = null;
        return flags;
    }

    private CollisionFlags Slide(in Capsule capsule, ref Vector3 position, Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = remaining.Length();
            if (distance < MinMove) break;
            var direction = remaining / distance;
            if (!Sweep(capsule, position, direction, distance + capsule.Skin, out var lambda, out var normal))
            {
                position += remaining;
                break;
            }
            if (normal == Vector3.Zero)
            {
                // Started touching: push out and try again.
                if (!Depenetrate(capsule.Tree, capsule, ref position)) break;
                continue;
            }
            // Go to the contact (or the end of the motion), then keep a skin's gap along the surface normal.
            var travel = MathF.Min(lambda, distance);
            var surface = -Vector3.Normalize(normal);
            var gap = (lambda - travel) * MathF.Abs(Vector3.Dot(direction, surface));
            position += direction * travel + surface * MathF.Max(capsule.Skin - gap, 0f);
            var ground = surface.Y >= capsule.Walkable;
            if (ground) flags |= CollisionFlags.Below;
            else if (surface.Y < -0.1f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            // Gravity does not slide the capsule down ground it can stand on.
            if (ground && direction.Y < 0f) break;
            remaining = direction * (distance - travel);
            // Too steep to walk: a wall for anything but falling.
            if (!ground && surface.Y > 0f && remaining.Y >= 0f)
            {
                var flat = new Vector3(surface.X, 0f, surface.Z);
                if (flat.LengthSquared() > 1e-8f) surface = Vector3.Normalize(flat);
            }
            var into = Vector3.Dot(remaining, surface);
            if (into < 0f) remaining -= surface * into;
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
        return flags;
    }

    /// <summary>How far the capsule can go along <paramref name="direction"/>, up to <paramref name="max"/>, keeping its skin.</summary>
    private float Distance(in Capsule capsule, Vector3 position, Vector3 direction, float max)
    {
        if (!Sweep(capsule, position, direction, max + capsule.Skin, out var lambda, out var normal)) return max;
        return normal == Vector3.Zero ? 0f : Math.Clamp(lambda - capsule.Skin, 0f, max);
    }

    private bool Sweep(in Capsule capsule, Vector3 position, Vector3 direction, float max, out float lambda, out Vector3 normal)
    {
        var orientation = JQuaternion.Identity;
        var p = position.ToJitter();
        var d = direction.ToJitter();
        var hit = capsule.Tree.SweepCastCapsule(capsule.Radius, capsule.HalfSegment, in orientation, in p, in d, max, _pre, null,
            out _, out _, out _, out var n, out lambda);
        normal = hit ? n.ToNumerics() : Vector3.Zero;
        return hit;
    }

    /// <summary>Pushes the capsule out of the solid colliders it overlaps; true if it moved.</summary>
    private bool Depenetrate(DynamicTree tree, in Capsule capsule, ref Vector3 position)
    {
        var moved = false;
        var support = SupportPrimitives.CreateCapsule(capsule.Radius, capsule.HalfSegment);
        var identity = JQuaternion.Identity;
        for (var pass = 0; pass < 3; pass++)
        {
            var reach = new Vector3(capsule.Radius, capsule.Radius + capsule.HalfSegment, capsule.Radius);
            var box = new JBoundingBox((position - reach).ToJitter(), (position + reach).ToJitter());
            _candidates.Clear();
            tree.Query(_candidates, in box);
            var pushed = false;
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (!Blocks(_candidates[i])) continue;
                var shape = (ColliderShape)_candidates[i];
                var holder = shape.RigidBody;
                var orientation = holder.Orientation;
                var other = holder.Position;
                var p = position.ToJitter();
                if (!NarrowPhase.MprEpa(support, shape, in identity, in orientation, in p, in other,
                        out _, out _, out var n, out var depth, EpaThreshold)) continue;
                if (depth <= 0f) continue;
                position -= n.ToNumerics() * (depth + capsule.Skin * 0.5f);
                pushed = true;
            }
            if (!pushed) break;
            moved = true;
        }
        _candidates.Clear();
        return moved;
    }

    private bool Blocks(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && shape != _self && !shape.IsTrigger && (_mask & (1 << shape.Layer)) != 0;

    private readonly record struct Capsule(DynamicTree Tree, float Radius, float HalfSegment, float Skin, float Walkable);
}
