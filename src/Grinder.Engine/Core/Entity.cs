namespace Grinder.Engine.Core;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a <see cref="Core.Transform"/> and ordered components.
/// An entity takes part in the game (hooks, physics, drawing) while it belongs to a loaded scene and is
/// active in the hierarchy. Entities built for a template or a background load live in no loaded scene
/// and stay asleep until they are placed in one.
/// </summary>
public sealed partial class Entity
{
    private static int _nextId;
    private bool _activeSelf = true;
    private readonly List<Component> _components = new();

    private Entity(string name)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Transform = new Transform(this);
    }

    /// <summary>Unique per process; increases with creation order.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    private static int _layerChanges;
    private int _layer;

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref _layerChanges);
        }
    }

    /// <summary>Bumped each time any entity's layer changes, so a reader of many layers can tell that none did.</summary>
    internal static int LayerChanges => Volatile.Read(ref _layerChanges);

    public Transform Transform { get; }

    /// <summary>The scene holding this entity; null for a detached tree.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The scene whose root list holds this entity, and where in it (kept by <see cref="Core.Scene"/>).</summary>
    internal Scene? RootOf { get; set; }

    internal int RootSlot { get; set; } = -1;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Entity._activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>Belongs to a loaded scene and is not destroyed.</summary>
    public bool IsLive => !IsDestroyed && Scene != null && Scene.IsLoaded;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>Creates an entity in the active scene (woken at once), or under <paramref name="parent"/>.</summary>
    public static Entity Create(string name = "Entity", Transform? parent = null)
    {
        var entity = new Entity(name);
        if (parent != null)
        {
            entity.Transform.SetParent(parent, false);
        }
        else
        {
            var scene = EngineRuntime.Require().Scenes.ActiveScene;
            entity.Scene = scene;
            scene.AddRoot(entity);
        }
        return entity;
    }

    /// <summary>Creates an entity in no scene, for building templates and scenes; it sleeps until placed in a loaded scene.</summary>
    public static Entity CreateDetached(string name = "Entity") => new(name);

    internal static Entity CreateInScene(string name, Scene scene)
    {
        var entity = new Entity(name) { Scene = scene };
        scene.AddRoot(entity);
        if (scene.IsLoaded) entity.SyncSubtree();
        return entity;
    }

    /// <summary>Activates or deactivates the entity; hooks of the whole subtree run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        SyncSubtree();
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildrenSnapshot();
        for (var i = 0; i < children.Length; i++) children[i].Entity.MoveToScene(scene);
    }

    internal void OnHierarchyChanged() => SyncSubtree();

    /// <summary>Runs the lifecycle hooks that the current state calls for, parent first, component by component.</summary>
    internal void SyncSubtree()
    {
        if (IsDestroyed) return;
        if (_components.Count > 0)
        {
            var components = _components.ToArray();
            for (var i = 0; i < components.Length; i++)
            {
                if (components[i].Entity == this) components[i].SyncLifecycle();
            }
        }
        var children = Transform.ChildrenSnapshot();
        for (var i = 0; i < children.Length; i++)
        {
            if (children[i].Parent == Transform) children[i].Entity.SyncSubtree();
        }
    }

    /// <summary>Tears the subtree down now: children first, then this entity's components.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var children = Transform.ChildrenSnapshot();
        for (var i = children.Length - 1; i >= 0; i--) children[i].Entity.DestroyNow();
        var components = _components.ToArray();
        for (var i = 0; i < components.Length; i++) components[i].Teardown();
        IsDestroyed = true;
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachFromParentForDestroy();
    }

    internal void RemoveComponentNow(Component component)
    {
        component.Teardown();
        _components.Remove(component);
    }
}
