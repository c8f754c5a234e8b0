using System.Numerics;
using Grinder.Engine.Core;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Grinder.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Pushes pending components and transform changes into the world, for queries between steps.</summary>
    internal void SyncTransforms()
    {
        if (_world == null && _colliders.Count == 0 && _bodies.Count == 0) return;
        Sync(0f, beforeStep: false);
    }

    /// <summary>
    /// Brings the world in line with the components. Before a step, kinematic bodies get the velocity that
    /// carries them to their transform during the step (so they push); between steps they are placed there.
    /// </summary>
    private void Sync(float dt, bool beforeStep)
    {
        var world = World;
        if (Physics.Gravity != _gravity)
        {
            _gravity = Physics.Gravity;
            world.Gravity = _gravity.ToJitter();
        }
        var rebuildAll = Physics.MatrixVersion != _matrixVersion;
        _matrixVersion = Physics.MatrixVersion;
        var layerChanges = Entity.LayerChanges;
        var layersChanged = layerChanges != _layerChanges;
        _layerChanges = layerChanges;

        ResolvePending();
        for (var i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i], dt, beforeStep);
        SyncColliders(rebuildAll, layersChanged);
        FlushCompounds();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.MassDirty && body.Body != null) UpdateMass(body, body.Body);
        }
        for (var i = 0; i < _materials.Count; i++)
        {
            if (_materials[i].TakeChanges()) _contactMaterialsDirty = true;
        }
        if (_contactMaterialsDirty) RefreshContactMaterials();
    }

    private void SyncBody(Rigidbody body, float dt, bool beforeStep)
    {
        var jitter = body.Body;
        body.MovedAtSync = false;
        if (jitter == null) return;
        ApplySettings(body, jitter, force: false);
        var t = body.Transform;
        var version = t.Version;
        if (version != body.SyncedVersion)
        {
            body.MovedAtSync = true;
            body.SyncedVersion = version;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!body.AppliedKinematic)
            {
                Place(jitter, position, rotation);
            }
            else
            {
                body.TargetPosition = position;
                body.TargetRotation = rotation;
                body.HasTarget = true;
                if (!beforeStep) Place(jitter, position, rotation);
            }
        }
        if (!beforeStep) return;
        if (body.AppliedKinematic)
        {
            Drive(body, jitter, dt);
        }
        else if (body.PendingAcceleration != Vector3.Zero)
        {
            jitter.Velocity = (jitter.Velocity.ToNumerics() + body.PendingAcceleration * dt).ToJitter();
            body.PendingAcceleration = Vector3.Zero;
        }
    }

    /// <summary>Gives a kinematic body the velocity that takes it from where the last step left it to its transform.</summary>
    private static void Drive(Rigidbody body, JitterBody jitter, float dt)
    {
        if (!body.HasTarget)
        {
            if (!body.Driving) return;
            jitter.Velocity = default;
            jitter.AngularVelocity = default;
            body.Driving = false;
            return;
        }
        body.HasTarget = false;
        Place(jitter, body.StepPosition, body.StepRotation);
        var velocity = (body.TargetPosition - body.StepPosition) / dt;
        var angular = AngularVelocity(body.StepRotation, body.TargetRotation, dt);
        jitter.Velocity = velocity.ToJitter();
        jitter.AngularVelocity = angular.ToJitter();
        body.Driving = true;
    }

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        if (from == to) return Vector3.Zero;
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static void Place(JitterBody jitter, Vector3 position, Quaternion rotation)
    {
        var p = position.ToJitter();
        if (jitter.Position != p) jitter.Position = p;
        var q = rotation.ToJitter();
        if (jitter.Orientation != q) jitter.Orientation = q;
    }

    /// <summary>Applies the authored fields that changed since the last sync (all of them when <paramref name="force"/>).</summary>
    private static void ApplySettings(Rigidbody body, JitterBody jitter, bool force)
    {
        if (force || body.isKinematic != body.AppliedKinematic)
        {
            body.AppliedKinematic = body.isKinematic;
            jitter.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.HasTarget = false;
            body.Driving = false;
            body.StepPosition = jitter.Position.ToNumerics();
            body.StepRotation = jitter.Orientation.ToNumerics();
            if (body.isKinematic)
            {
                jitter.Velocity = default;
                jitter.AngularVelocity = default;
            }
            jitter.SetActivationState(true);
        }
        if (force || body.useGravity != body.AppliedGravity)
        {
            body.AppliedGravity = body.useGravity;
            jitter.AffectedByGravity = body.useGravity;
            if (body.useGravity && !body.isKinematic) jitter.SetActivationState(true);
        }
        if (force || body.freezeRotation != body.AppliedFreeze)
        {
            body.AppliedFreeze = body.freezeRotation;
            jitter.AllowedMotion = body.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        }
        var step = Time.FixedDeltaTime;
        if (force || body.drag != body.AppliedDrag || body.angularDrag != body.AppliedAngularDrag || step != body.AppliedStep)
        {
            body.AppliedDrag = body.drag;
            body.AppliedAngularDrag = body.angularDrag;
            body.AppliedStep = step;
            jitter.Damping = (PerStep(body.drag, step), PerStep(body.angularDrag, step));
        }
        if (force || body.mass != body.AppliedMass)
        {
            body.AppliedMass = body.mass;
            body.MassDirty = true;
        }
    }

    /// <summary>Damping per second as Jitter2's per-step factor: v ← v / (1 + drag·dt).</summary>
    private static float PerStep(float perSecond, float step)
    {
        if (perSecond <= 0f) return 0f;
        var k = perSecond * step;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    /// <summary>
    /// Each collider in line with its fields, layer and placement, in list order. With many colliders of which few
    /// changed in the last sync, the check (which only reads) runs in chunks on the thread pool first, and only the
    /// colliders it marks are then brought in line in order: what one collider's update changes never changes
    /// another's check. When most change every step (bodies moved by their transforms) the chunks would only add
    /// to the work, so the check runs inline.
    /// </summary>
    private void SyncColliders(bool rebuildAll, bool layersChanged)
    {
        _checkPass ??= new ChunkedPass(CheckColliders) { ChunkSize = 512 };
        var marked = 0;
        if (_checkPass.ChunksFor(_colliders.Count) == 1 || _lastSynced * 8 > _colliders.Count)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                if (SyncCollider(_colliders[i], rebuildAll, layersChanged)) marked++;
            }
            _lastSynced = marked;
            return;
        }
        if (_needsSync.Length < _colliders.Count) _needsSync = new bool[Math.Max(_colliders.Count, _needsSync.Length * 2)];
        _checkRebuildAll = rebuildAll;
        _checkLayersChanged = layersChanged;
        _checkPass.Run(_colliders.Count);
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_needsSync[i] && SyncCollider(_colliders[i], rebuildAll, layersChanged)) marked++;
        }
        _lastSynced = marked;
    }

    private void CheckColliders(int chunk, int start, int end)
    {
        for (var i = start; i < end; i++) _needsSync[i] = NeedsSync(_colliders[i], _checkRebuildAll, _checkLayersChanged);
    }

    /// <summary>Whether <see cref="SyncCollider"/> would do anything for the collider; reads only.</summary>
    private static bool NeedsSync(Collider collider, bool rebuildAll, bool layersChanged)
    {
        if (collider.Shape == null) return false;
        if (rebuildAll || collider.EffectiveMaterial != collider.AppliedMaterial || collider.Owner is { MovedAtSync: true }) return true;
        return collider.CurrentVersion != collider.SyncedVersion || collider.GeometryChanged() || collider.FlagsChanged(layersChanged);
    }

    /// <summary>
    /// Rebuilds or places the collider's shape when its fields, layer or placement changed. A collider of a rigid
    /// body counts as moved when a transform below the body moved, or the body's own transform was moved from
    /// outside; the simulation's own writes to the body move neither. Returns whether it counted as moved or changed.
    /// </summary>
    private bool SyncCollider(Collider collider, bool rebuildAll, bool layersChanged)
    {
        var shape = collider.Shape;
        if (shape == null) return false;
        if (collider.EffectiveMaterial != collider.AppliedMaterial) UseMaterial(collider);
        var owner = collider.Owner;
        var version = collider.CurrentVersion;
        var movedBelowOwner = version != collider.SyncedVersion;
        var moved = movedBelowOwner || owner is { MovedAtSync: true };
        var changed = rebuildAll || collider.GeometryChanged() || collider.FlagsChanged(layersChanged);
        if (!moved && !changed) return false;
        collider.SyncedVersion = version;
        var t = collider.Transform;
        // On its body's own entity, a collider keeps its owner and its place in the body's frame when the body
        // moves; only a new scale changes its shape.
        if (!changed && !movedBelowOwner && owner != null && owner.Entity == collider.Entity && shape.ScaleMatches(t.LossyScale)) return true;
        if (moved && collider.FindOwner() != owner)
        {
            Attach(collider);
            return true;
        }
        Placement(collider, out var localPosition, out var localRotation, out var scale);
        if (changed || !shape.Matches(localPosition, localRotation, scale))
        {
            ReplaceShape(collider, localPosition, localRotation, scale);
        }
        if (!moved || collider.HolderBody == null) return true;
        if (collider is CharacterController controller) Place(collider.HolderBody, controller.WorldCenter, Quaternion.Identity);
        else Place(collider.HolderBody, t.Position, t.Rotation);
        return true;
    }

    /// <summary>
    /// After a step: dynamic poses into transforms, and kinematic bodies carried by a dynamic parent placed where
    /// it took them. A pose written costs O(1) whatever hangs below the body (see <see cref="Transform.Version"/>),
    /// so one pass in order is cheaper than handing the bodies to the thread pool.
    /// </summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jitter = body.Body;
            if (jitter == null) continue;
            if (body.AppliedKinematic)
            {
                if (body.Driving) EndDrive(body, jitter);
                continue;
            }
            if (jitter.IsActive) WritePose(body, jitter);
        }
        if (_nestedBodies == 0) return;
        // A parent written after its child moved the child's transform: put nested bodies back where they are.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jitter = body.Body;
            if (jitter == null || !body.HasBodyAncestor || body.Transform.Version == body.SyncedVersion) continue;
            if (!body.AppliedKinematic)
            {
                WritePose(body, jitter);
                continue;
            }
            var t = body.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            Place(jitter, position, rotation);
            body.StepPosition = position;
            body.StepRotation = rotation;
            body.SyncedVersion = t.Version;
        }
    }

    /// <summary>Corrects a kinematic body that the step did not carry exactly to its target; rounding is left for the next drive.</summary>
    private static void EndDrive(Rigidbody body, JitterBody jitter)
    {
        var position = jitter.Position.ToNumerics();
        var rotation = jitter.Orientation.ToNumerics();
        if (Vector3.DistanceSquared(position, body.TargetPosition) > 1e-8f)
        {
            position = body.TargetPosition;
            jitter.Position = position.ToJitter();
        }
        if (MathF.Abs(Quaternion.Dot(rotation, body.TargetRotation)) < 1f - 1e-6f)
        {
            rotation = body.TargetRotation;
            jitter.Orientation = rotation.ToJitter();
        }
        body.StepPosition = position;
        body.StepRotation = rotation;
    }

    private static void WritePose(Rigidbody body, JitterBody jitter)
    {
        var t = body.Transform;
        var position = jitter.Position.ToNumerics();
        var rotation = jitter.Orientation.ToNumerics();
        if (t.Parent == null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        // Its colliders count versions from the body's own, so the move leaves them in sync as they were.
        body.SyncedVersion = t.Version;
    }
}
