using System.Numerics;

namespace Grinder.Engine.Core;

public sealed partial class Transform
{
    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root of its scene when null), at the
    /// end of the parent's children. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// An entity moved from a detached tree into a loaded scene is woken up inside this call.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Reparent(parent, worldPositionStays, wake: true);

    internal void Reparent(Transform? parent, bool worldPositionStays, bool wake)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Entity.Name}' under its own descendant '{parent!.Entity.Name}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldScene = Entity.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(Entity);

        LinkParent(parent);
        Scene? newScene;
        if (parent != null)
        {
            parent._children.Add(this);
            newScene = parent.Entity.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRoot(Entity);
        }

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();

        if (newScene != oldScene) Entity.MoveToScene(newScene);
        if (wake) Entity.OnHierarchyChanged();
    }

    public int GetSiblingIndex() => _parent == null ? (Entity.Scene?.IndexOfRoot(Entity) ?? 0) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].Entity.Name != head) continue;
            return slash < 0 ? _children[i] : _children[i].Find(name[(slash + 1)..]);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    // A subtree is torn down last child first, so searching from the end keeps that linear.
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null)
        {
            var i = _parent._children.LastIndexOf(this);
            if (i >= 0) _parent._children.RemoveAt(i);
        }
        LinkParent(null);
    }

    internal Transform[] ChildrenSnapshot() => _children.Count == 0 ? Array.Empty<Transform>() : _children.ToArray();

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
