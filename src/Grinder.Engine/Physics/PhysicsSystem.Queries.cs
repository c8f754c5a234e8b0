/*
 * Answers ray casts, sphere overlaps and character moves from the world's Jitter2 dynamic tree,
 * first bringing the world in line with the components when automatic syncing is on. The tree's
 * filter callbacks receive only a proxy or a result, so the mask, trigger flag and ray travel
 * through fields, and queries on one instance must not overlap. Trigger compounds are met either
 * as proxies of their own or through the collider shape that hosts them, so both the ray and the
 * sphere query look at a shape's hosted compound as well as the shape itself.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private ControllerMover? _mover;
    private int _queryMask;
    private bool _queryTriggers;
    private JVector _rayOrigin;
    private JVector _rayDirection;
    /// <summary>
    /// Nearest hosted member met by the current ray. The lambda doubles as the limit a later hosted
    /// hit must beat.
    /// </summary>
    private ColliderShape? _hostedHit;
    private JVector _hostedNormal;
    private float _hostedLambda;

    /// <summary>Colliders found by the last <see cref="OverlapSphere"/>.</summary>
    internal List<Collider> OverlapResults { get; } = new();

    /// <summary>
    /// Returns the nearest accepted hit. The direction may have any length but not zero, and the
    /// distance must be positive; the negated comparison also turns away NaN.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (Physics.AutoSyncTransforms) SyncTransforms();
        var length = direction.Length();
        if (_world == null || length < 1e-12f || !(maxDistance > 0f)) return false;
        var unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        // The delegates are kept so that repeated casts do not allocate new ones.
        _rayPre ??= AcceptForRay;
        _rayPost ??= RejectStartInside;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var infinite = float.IsPositiveInfinity(maxDistance);
        _rayOrigin = origin.ToJitter();
        _rayDirection = unit.ToJitter();
        _hostedHit = null;
        // Jitter2's bound: float.MaxValue for an endless ray, else hits at the distance itself are excluded.
        _hostedLambda = infinite ? float.MaxValue : maxDistance;
        var found = infinite
            ? tree.RayCast(_rayOrigin, _rayDirection, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(_rayOrigin, _rayDirection, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // A compound is one proxy for several colliders, so its RayHit names the member that was
        // struck.
        var shape = found ? proxy as ColliderShape ?? (proxy as TriggerCompound)?.RayHit : null;
        // The strictly nearer hit wins: with the tree at 5 and a hosted member at 3, the member
        // replaces it; at equal distance the tree's hit stays. Without a tree hit, lambda is not
        // compared.
        if (_hostedHit != null && (shape == null || _hostedLambda < lambda))
        {
            shape = _hostedHit;
            normal = _hostedNormal;
            lambda = _hostedLambda;
        }
        _hostedHit = null;
        if (shape == null) return false;
        // Because the direction was normalized, lambda is the distance in world units: direction
        // (0, 0, 2) with lambda 3 gives a point 3 units along z.
        hit = new RaycastHit(shape.Collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Which proxies the ray is cast against. The ray meets the box of every proxy whose shape it could hit before the
    /// nearest hit so far, and a hosted compound lies inside its host's box, so its members are cast here, when the
    /// ray reaches the host, and the nearest of them is kept beside Jitter2's result.
    /// </summary>
    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is ColliderShape shape)
        {
            // Done before the host's own test, since a host refused for its layer can still carry
            // members the mask accepts.
            var hosted = shape.Hosted;
            if (hosted != null && _queryTriggers && hosted.HasMemberIn(_queryMask)) CastHosted(hosted);
            return Accepts(shape);
        }
        if (proxy is not TriggerCompound compound || !_queryTriggers || !compound.HasMemberIn(_queryMask)) return false;
        compound.RayMask = _queryMask;
        return true;
    }

    private void CastHosted(TriggerCompound compound)
    {
        compound.RayMask = _queryMask;
        if (!compound.RayCastAtPose(in _rayOrigin, in _rayDirection, out var normal, out var lambda) || !(lambda < _hostedLambda)) return;
        _hostedLambda = lambda;
        _hostedNormal = normal;
        _hostedHit = compound.RayHit;
    }

    /// <summary>A ray that starts inside a collider does not hit it (Jitter2 reports lambda 0 with no normal).</summary>
    private static bool RejectStartInside(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    /// <summary>
    /// Layer 3 tests bit 8 of the mask. Triggers also need the query to ask for them.
    /// </summary>
    private bool Accepts(ColliderShape shape) =>
        (_queryMask & (1 << shape.Layer)) != 0 && (_queryTriggers || !shape.IsTrigger);

    /// <summary>Fills <see cref="OverlapResults"/> with up to <paramref name="max"/> colliders touching or inside the sphere.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, int max)
    {
        // Cleared before the early return, so a query that finds nothing leaves no earlier results
        // behind.
        OverlapResults.Clear();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        if (_world == null || max <= 0) return 0;
        // A zero or negative radius becomes a tiny sphere, which acts as a point test.
        var r = MathF.Max(radius, 1e-5f);
        var c = center.ToJitter();
        var box = new JBoundingBox(new JVector(c.X - r, c.Y - r, c.Z - r), new JVector(c.X + r, c.Y + r, c.Z + r));
        _queryCandidates.Clear();
        // The box only gathers candidates; its corners reach beyond the sphere, so each shape
        // still gets an exact test. Results follow candidate order, not distance, which decides
        // who is left out at the limit.
        _world.DynamicTree.Query(_queryCandidates, in box);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var sphere = SupportPrimitives.CreateSphere(r);
        for (var i = 0; i < _queryCandidates.Count && OverlapResults.Count < max; i++)
        {
            var candidate = _queryCandidates[i];
            if (candidate is ColliderShape shape)
            {
                if (Accepts(shape) && SphereMeets(sphere, c, shape)) OverlapResults.Add(shape.Collider);
                if (shape.Hosted != null && _queryTriggers) AddMembersMeeting(sphere, c, shape.Hosted, max);
                continue;
            }
            if (candidate is TriggerCompound compound && _queryTriggers) AddMembersMeeting(sphere, c, compound, max);
        }
        _queryCandidates.Clear();
        return OverlapResults.Count;
    }

    private void AddMembersMeeting(in SupportPrimitives.Sphere sphere, in JVector centre, TriggerCompound compound, int max)
    {
        for (var m = 0; m < compound.Count && OverlapResults.Count < max; m++)
        {
            var member = compound[m];
            if (Accepts(member) && SphereMeets(sphere, centre, member)) OverlapResults.Add(member.Collider);
        }
    }

    /// <summary>
    /// The shape is posed by its holder, while the sphere needs only a centre because turning it
    /// changes nothing.
    /// </summary>
    private static bool SphereMeets(in SupportPrimitives.Sphere sphere, in JVector centre, ColliderShape shape)
    {
        var holder = shape.Holder;
        var orientation = holder.Orientation;
        var position = holder.Position;
        var identity = JQuaternion.Identity;
        return NarrowPhase.Overlap(sphere, shape, in identity, in orientation, in centre, in position);
    }

    /// <summary>Moves a character controller; see <see cref="CharacterController.Move"/>.</summary>
    internal CollisionFlags MoveController(CharacterController controller, Vector3 motion)
    {
        // Even without automatic syncing, pending components are resolved, so a newly added
        // controller can get its shape and body before the check below.
        if (Physics.AutoSyncTransforms) SyncTransforms();
        else ResolvePending();
        if (controller.Shape == null || controller.HolderBody == null) return CollisionFlags.None;
        _mover ??= new ControllerMover();
        var flags = _mover.Move(World.DynamicTree, controller, motion);
        // Records the version after the move, so the next sync does not treat the move's own
        // transform change as one from outside.
        controller.SyncedVersion = controller.Transform.Version;
        return flags;
    }
}
