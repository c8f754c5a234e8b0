using System.Numerics;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<ContactPoint> _contactPoints = new();
    private readonly Collision _collision = new();

    /// <summary>
    /// Jitter2 raises this inside Step, on the stepping thread, once on each of the two bodies; only the call
    /// on body 1 does the work. It gives the new contact the average of the two materials (Jitter2 would take
    /// the larger value) before the solver runs, and keeps a copy of the contact for the collision message.
    /// </summary>
    private void OnBeginCollide(JitterBody raisedOn, Arbiter arbiter)
    {
        if (arbiter.Body1 != raisedOn) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(data.Key.Key1, out var shape1) || !_shapes.TryGetValue(data.Key.Key2, out var shape2)) return;
        if (shape1.RigidBody != arbiter.Body1) (shape1, shape2) = (shape2, shape1);
        CombineMaterials(ref data, shape1.Collider, shape2.Collider);

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (body1.MotionType != MotionType.Dynamic && body2.MotionType != MotionType.Dynamic) return;
        var first = _contactPoints.Count;
        var velocity1 = Vector3.Zero;
        var velocity2 = Vector3.Zero;
        var mask = data.UsageMask;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            var r1 = contact.RelativePosition1.ToNumerics();
            _contactPoints.Add(new ContactPoint(body1.Position.ToNumerics() + r1, contact.Normal.ToNumerics()));
            if (_contactPoints.Count - first > 1) continue;
            var r2 = contact.RelativePosition2.ToNumerics();
            velocity1 = body1.Velocity.ToNumerics() + Vector3.Cross(body1.AngularVelocity.ToNumerics(), r1);
            velocity2 = body2.Velocity.ToNumerics() + Vector3.Cross(body2.AngularVelocity.ToNumerics(), r2);
        }
        if (_contactPoints.Count == first) return;
        _contactEvents.Add(new ContactEvent(shape1.Collider, shape1.Collider.SimId, shape2.Collider, shape2.Collider.SimId,
            velocity1, velocity2, first, _contactPoints.Count - first));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>The conventional combine rule: the average of the two colliders' values.</summary>
    private static void CombineMaterials(ref ContactData data, Collider collider1, Collider collider2)
    {
        var m1 = collider1.AppliedMaterial ?? PhysicMaterial.Default;
        var m2 = collider2.AppliedMaterial ?? PhysicMaterial.Default;
        data.Friction = MathF.Max((m1.dynamicFriction + m2.dynamicFriction) * 0.5f, 0f);
        data.Restitution = Math.Clamp((m1.bounciness + m2.bounciness) * 0.5f, 0f, 1f);
    }

    /// <summary>Re-applies the combine rule to every live contact, after a material or a collider's material changed.</summary>
    private void RefreshContactMaterials()
    {
        _contactMaterialsDirty = false;
        if (_world == null) return;
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if (!_shapes.TryGetValue(data.Key.Key1, out var shape1) || !_shapes.TryGetValue(data.Key.Key2, out var shape2)) continue;
            CombineMaterials(ref data, shape1.Collider, shape2.Collider);
        }
    }

    /// <summary>Collision enter for the contacts that began in the step: to each side's body entity (or collider entity when static).</summary>
    private void DispatchCollisions()
    {
        for (var i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            SendCollision(e, first: true);
            SendCollision(e, first: false);
        }
        _contactEvents.Clear();
        _contactPoints.Clear();
    }

    private void SendCollision(in ContactEvent e, bool first)
    {
        if (e.Collider1.SimId != e.SimId1 || e.Collider2.SimId != e.SimId2) return;
        var self = first ? e.Collider1 : e.Collider2;
        var other = first ? e.Collider2 : e.Collider1;
        var receiver = self.Owner != null ? self.Owner.Entity : self.Entity;
        if (!PhysicsMessages.HasBehaviours(receiver)) return;
        // The contact normal points from body 1 to body 2; messages give it pointing at the receiver.
        var sign = first ? -1f : 1f;
        _collision.Set(other, other.Owner, first ? e.Velocity2 - e.Velocity1 : e.Velocity1 - e.Velocity2);
        for (var i = 0; i < e.PointCount; i++)
        {
            var p = _contactPoints[e.FirstPoint + i];
            _collision.AddContact(p.Point, p.Normal * sign);
        }
        PhysicsMessages.SendCollision(receiver, _collision);
    }
}
