namespace Grinder.Engine.Core;

/// <summary>
/// A named set of root entities. A scene is built unloaded (entities asleep), then loaded by the
/// <see cref="SceneManager"/>, which wakes its active entities.
/// </summary>
public sealed class Scene
{
    // Removed roots leave a hole (null) that is closed up on the next read, so adding and removing a root
    // cost the same in a scene of any size; each root knows its slot.
    private readonly List<Entity?> _roots = new();
    private int _holes;

    public Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene is part of the running game.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Entity> RootEntities
    {
        get
        {
            Compact();
            return _roots!;
        }
    }

    /// <summary>Creates a root entity in this scene; woken at once if the scene is loaded.</summary>
    public Entity CreateEntity(string name) => Entity.CreateInScene(name, this);

    /// <summary>Adds a detached tree as a root of this scene; woken at once if the scene is loaded.</summary>
    public void AddRootEntity(Entity entity)
    {
        if (entity.Scene != null || entity.Transform.Parent != null)
            throw new InvalidOperationException($"'{entity.Name}' already belongs to a scene or a parent.");
        AddRoot(entity);
        entity.MoveToScene(this);
        if (IsLoaded) entity.SyncSubtree();
    }

    internal void AddRoot(Entity entity)
    {
        if (entity.RootOf == this) return;
        entity.RootOf?.RemoveRoot(entity);
        entity.RootOf = this;
        entity.RootSlot = _roots.Count;
        _roots.Add(entity);
    }

    internal void RemoveRoot(Entity entity)
    {
        if (entity.RootOf != this) return;
        _roots[entity.RootSlot] = null;
        _holes++;
        entity.RootOf = null;
        entity.RootSlot = -1;
    }

    internal int IndexOfRoot(Entity entity)
    {
        if (entity.RootOf != this) return -1;
        Compact();
        return entity.RootSlot;
    }

    internal Entity[] RootsSnapshot()
    {
        Compact();
        return _roots.ToArray()!;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _roots.Count; read++)
        {
            var e = _roots[read];
            if (e == null) continue;
            e.RootSlot = write;
            _roots[write++] = e;
        }
        _roots.RemoveRange(write, _roots.Count - write);
        _holes = 0;
    }

    public override string ToString() => Name;
}
