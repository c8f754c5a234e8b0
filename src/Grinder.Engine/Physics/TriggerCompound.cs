using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

/// <summary>
/// The one broad-phase proxy of all trigger colliders of a rigid body. Its members are the triggers' own
/// shapes, placed in the body's frame but never handed to Jitter2; its box is the box around theirs, so an
/// object cut into many trigger slices costs one proxy. It has no mass and makes no contacts (the broad-phase
/// filter drops it). The trigger pass and the queries test its members one by one, so each member still
/// reports and is found as a collider of its own. When the box lies inside a solid box of the same body (an
/// object's slices inside its hull), that box is its <see cref="Host"/> and it is no proxy at all: whatever
/// meets a member meets the host's box, so what finds the host's proxy tests the members too. Members change
/// only between steps; Jitter2 reads them (for the box) on its worker threads during a step.
/// </summary>
internal sealed class TriggerCompound : RigidBodyShape
{
    private readonly List<ColliderShape> _members = new();
    private JBoundingBox[] _memberBounds = new JBoundingBox[4];
    private int _boundsPass = -1;
    private JBoundingBox _localBox;

    /// <summary>
    /// How far inside its host's box the members' box must lie on every side, so that rounding in the world boxes
    /// (a few units in the last place of coordinates well below a kilometre) never takes a member's box outside the host's.
    /// </summary>
    public const float HostMargin = 1e-3f;

    public TriggerCompound(JitterBody body) => Body = body;

    /// <summary>The body the members belong to (the proxy is on it whenever it has members, after the next sync).</summary>
    public JitterBody Body { get; }

    public int Count => _members.Count;

    public ColliderShape this[int index] => _members[index];

    /// <summary>Members were added or removed since the proxy was last put in line with them.</summary>
    public bool Dirty { get; set; }

    /// <summary>Its body left the world; nothing is to be done with it any more.</summary>
    public bool Abandoned { get; set; }

    /// <summary>The trigger pass at which the units of the pass were last listed with this compound among them.</summary>
    public int ListedPass { get; set; } = -1;

    /// <summary>The solid shape of the body whose box holds the members, while the compound has no proxy of its own.</summary>
    public ColliderShape? Host { get; private set; }

    /// <summary>The members' box in world space at the body's pose: the proxy's box, or for a hosted compound the box it would have.</summary>
    public JBoundingBox CurrentBox
    {
        get
        {
            if (Host == null) return WorldBoundingBox;
            var orientation = Body.Orientation;
            var position = Body.Position;
            CalculateBoundingBox(in orientation, in position, out var box);
            return box;
        }
    }

    /// <summary>Links the compound to <paramref name="host"/> (null: to none), and the host back to it.</summary>
    public void SetHost(ColliderShape? host)
    {
        if (Host == host) return;
        if (Host != null && Host.Hosted == this) Host.Hosted = null;
        Host = host;
        if (host != null) host.Hosted = this;
    }

    /// <summary>Whether the members' box lies inside the solid box <paramref name="shape"/> of the same body, <see cref="HostMargin"/> in from each face.</summary>
    public bool FitsIn(ColliderShape shape)
    {
        if (shape.IsTrigger || !shape.IsBox || _members.Count == 0) return false;
        var half = shape.BoxHalfExtents - new Vector3(HostMargin);
        if (half.X < 0f || half.Y < 0f || half.Z < 0f) return false;
        var inverse = Quaternion.Inverse(shape.LocalRotation);
        var min = _localBox.Min.ToNumerics();
        var max = _localBox.Max.ToNumerics();
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var inShape = Vector3.Transform(point - shape.LocalPosition, inverse);
            if (MathF.Abs(inShape.X) > half.X || MathF.Abs(inShape.Y) > half.Y || MathF.Abs(inShape.Z) > half.Z) return false;
        }
        return true;
    }

    /// <summary>A world-space ray against the members at the body's pose, as Jitter2 casts a ray against a shape of a body.</summary>
    public bool RayCastAtPose(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var orientation = Body.Orientation;
        var position = Body.Position;
        var localDirection = JVector.ConjugatedTransform(in direction, in orientation);
        var hit = LocalRayCast(JVector.ConjugatedTransform(origin - position, in orientation), in localDirection, out normal, out lambda);
        JVector.Transform(in normal, in orientation, out normal);
        return hit;
    }

    /// <summary>Layers a ray cast accepts; set by the query just before Jitter2 casts against this proxy.</summary>
    public int RayMask { get; set; }

    /// <summary>The member hit by the last ray cast against this proxy.</summary>
    public ColliderShape? RayHit { get; private set; }

    public void Add(ColliderShape member) => _members.Add(member);

    public void Remove(ColliderShape member) => _members.Remove(member);

    /// <summary>Whether a member is on one of the layers of <paramref name="mask"/>.</summary>
    public bool HasMemberIn(int mask)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if ((mask & (1 << _members[i].Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Recomputes the box in the body's frame after a change of members.</summary>
    public void RefreshLocalBox()
    {
        Dirty = false;
        _boundsPass = -1;
        _localBox = MembersBox();
    }

    /// <summary>
    /// World boxes of the members at the body's current pose, computed as Jitter2 computes a shape's box
    /// (once per <paramref name="pass"/>, also when asked from several threads).
    /// </summary>
    public JBoundingBox[] MemberBounds(int pass)
    {
        if (Volatile.Read(ref _boundsPass) == pass) return _memberBounds;
        // The trigger pass may ask from several threads at once; one computes, the others wait for it.
        lock (_members)
        {
            if (_boundsPass == pass) return _memberBounds;
            if (_memberBounds.Length < _members.Count) _memberBounds = new JBoundingBox[Math.Max(_members.Count, _memberBounds.Length * 2)];
            var orientation = Body.Orientation;
            var position = Body.Position;
            for (var i = 0; i < _members.Count; i++) _members[i].CalculateBoundingBox(in orientation, in position, out _memberBounds[i]);
            Volatile.Write(ref _boundsPass, pass);
            return _memberBounds;
        }
    }

    /// <summary>
    /// The turned box around the members, a little wider than their boxes against rounding: it only chooses
    /// candidates, each member is then tested on its own box. Cheaper than the members' boxes one by one.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var centre = (_localBox.Min + _localBox.Max) * 0.5f;
        var half = (_localBox.Max - _localBox.Min) * 0.5f;
        JMatrix.Absolute(JMatrix.CreateFromQuaternion(orientation), out var turn);
        var extent = JVector.Transform(in half, in turn);
        var middle = position + JVector.Transform(in centre, in orientation);
        var pad = 1e-4f + 1e-6f * (MathF.Abs(middle.X) + MathF.Abs(middle.Y) + MathF.Abs(middle.Z));
        extent += new JVector(pad, pad, pad);
        box = new JBoundingBox(middle - extent, middle + extent);
    }

    // The box around the members' boxes in the body's frame.
    private JBoundingBox MembersBox()
    {
        if (_members.Count == 0) return new JBoundingBox(JVector.Zero, JVector.Zero);
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        _members[0].CalculateBoundingBox(in identity, in origin, out var box);
        for (var i = 1; i < _members.Count; i++)
        {
            _members[i].CalculateBoundingBox(in identity, in origin, out var b);
            box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
        }
        return box;
    }

    /// <summary>The nearest member on <see cref="RayMask"/> hit from outside, as each would be cast on its own.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        RayHit = null;
        normal = JVector.Zero;
        lambda = float.MaxValue;
        var found = false;
        for (var i = 0; i < _members.Count; i++)
        {
            var member = _members[i];
            if ((RayMask & (1 << member.Layer)) == 0) continue;
            if (!member.LocalRayCast(in origin, in direction, out var n, out var l)) continue;
            // A ray that starts inside a member does not hit it (lambda 0, no normal).
            if (!(l > 0f) && n == JVector.Zero) continue;
            if (found && !(l < lambda)) continue;
            found = true;
            lambda = l;
            normal = n;
            RayHit = member;
        }
        return found;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        result = new JVector(
            direction.X >= 0f ? _localBox.Max.X : _localBox.Min.X,
            direction.Y >= 0f ? _localBox.Max.Y : _localBox.Min.Y,
            direction.Z >= 0f ? _localBox.Max.Z : _localBox.Min.Z);
    }

    public override void GetCenter(out JVector point) => point = (_localBox.Min + _localBox.Max) * 0.5f;

    /// <summary>Triggers weigh nothing.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        com = JVector.Zero;
        mass = 0f;
    }
}
