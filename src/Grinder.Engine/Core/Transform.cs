using System.Numerics;
using System.Runtime.CompilerServices;

namespace Grinder.Engine.Core;

/// <summary>
/// Position, rotation and scale of an entity, local to its parent, with the world pose cached and checked
/// against <see cref="Version"/> when read. Axes: right +X, up +Y, forward -Z (right-handed). Children are
/// kept in order. A change costs O(1) whatever the subtree below: it bumps this transform's own count, and
/// the version of each transform is its own count plus its parent's version, so every descendant's version
/// moves with it.
/// </summary>
public sealed partial class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _ownCount;
    private int _worldVersion = -1;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// Incremented whenever the world pose of this transform may have changed: by one for each change of this
    /// transform or an ancestor (position, rotation, scale, parent). Reading it walks up to the root.
    /// </summary>
    public int Version
    {
        get
        {
            var version = _ownCount;
            for (var p = _parent; p != null; p = p._parent) version += p._ownCount;
            return version;
        }
    }

    /// <summary>
    /// <see cref="Version"/> less <paramref name="ancestor"/>'s: changes with every change between the two and
    /// none above the ancestor. Walks only up to the ancestor when it is one (itself included).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int VersionBelow(Transform ancestor)
    {
        var version = 0;
        for (var t = this; t != null; t = t._parent)
        {
            if (t == ancestor) return version;
            version += t._ownCount;
        }
        return version - ancestor.Version;
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get
        {
            // A root's is its local position, as the world matrix gives it (+0 for -0), without building that matrix.
            if (_parent == null && !float.IsNaN(_localRotation.X + _localRotation.Y + _localRotation.Z + _localRotation.W)) return _localPosition + Vector3.Zero;
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, approximated as the product of the local scales along the chain.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets local position and rotation together, marking the subtree dirty once.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, in the local frame or the world frame.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns so that <see cref="Forward"/> points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    private void Refresh()
    {
        var version = Version;
        if (version == _worldVersion) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        // Written after the pose, so a reader that sees this version also sees the pose it belongs to.
        Volatile.Write(ref _worldVersion, version);
    }

    /// <summary>Bumps the version of this transform and, through it, of every descendant.</summary>
    private void MarkDirty() => _ownCount++;

    /// <summary>
    /// Sets the parent link, keeping the version as it was: the own count takes up the difference between the
    /// old and the new parent's versions, so the versions below go on from where they were.
    /// </summary>
    private void LinkParent(Transform? parent)
    {
        _ownCount += (_parent?.Version ?? 0) - (parent?.Version ?? 0);
        _parent = parent;
    }
}
