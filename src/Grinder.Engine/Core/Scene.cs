namespace Grinder.Engine.Core;

/// <summary>
/// A named set of root entities. A scene is built unloaded (entities asleep), then loaded by the
/// <see cref="SceneManager"/>, which wakes its active entities.
/// </summary>
public sealed class Scene
{
    private readonly List<Entity> _roots = new();

    public Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene is part of the running game.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Entity> RootEntities => _roots;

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
        if (!_roots.Contains(entity)) _roots.Add(entity);
    }

    internal void RemoveRoot(Entity entity) => _roots.Remove(entity);

    internal int IndexOfRoot(Entity entity) => _roots.IndexOf(entity);

    internal Entity[] RootsSnapshot() => _roots.ToArray();

    public override string ToString() => Name;
}
