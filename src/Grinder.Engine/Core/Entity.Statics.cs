using System.Numerics;

namespace Grinder.Engine.Core;

public sealed partial class Entity
{
    /// <summary>Destroys the entity and its subtree at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Entity? entity, float delay = 0f)
    {
        if (entity == null || entity.IsDestroyed) return;
        var runtime = EngineRuntime.Current;
        if (runtime == null || !entity.IsLive && entity.Scene == null)
        {
            entity.DestroyNow();
            return;
        }
        runtime.RequestDestroy(entity, delay);
    }

    /// <summary>Removes one component at the end of this frame (its entity stays), or after a delay.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        var runtime = EngineRuntime.Current;
        if (runtime == null) { component.Entity.RemoveComponentNow(component); return; }
        runtime.RequestDestroy(component, delay);
    }

    /// <summary>Keeps a root entity and its subtree across scene loads; a child is refused with a warning.</summary>
    public static void DontDestroyOnLoad(Entity entity)
    {
        if (entity.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root entities: '{entity.Name}' is a child and will be destroyed with its scene.");
            return;
        }
        var runtime = EngineRuntime.Require();
        var persistent = runtime.Scenes.PersistentScene;
        if (entity.Scene == persistent) return;
        entity.Scene?.RemoveRoot(entity);
        persistent.AddRoot(entity);
        entity.MoveToScene(persistent);
    }

    /// <summary>Builds an instance of <paramref name="template"/> at a pose, under <paramref name="parent"/> or at the root of the active scene; it wakes inside this call.</summary>
    public static Entity Instantiate(EntityTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = template.Build();
        if (parent != null)
        {
            root.Transform.LocalPosition = parent.InverseTransformPoint(position);
            root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
        }
        Place(root, parent);
        root.SyncSubtree();
        return root;
    }

    /// <summary>Builds an instance of <paramref name="template"/> with its authored pose, under <paramref name="parent"/> (local pose kept) or at the root.</summary>
    public static Entity Instantiate(EntityTemplate template, Transform? parent = null)
    {
        var root = template.Build();
        Place(root, parent);
        root.SyncSubtree();
        return root;
    }

    private static void Place(Entity root, Transform? parent)
    {
        if (parent != null)
        {
            root.Transform.Reparent(parent, false, wake: false);
            return;
        }
        var scene = EngineRuntime.Require().Scenes.ActiveScene;
        scene.AddRoot(root);
        root.MoveToScene(scene);
    }

    /// <summary>The first component of type T on an active entity of a loaded scene (disabled components included), or null.</summary>
    public static T? FindFirstOfType<T>() where T : class => EngineRuntime.Require().Scenes.FindFirstOfType<T>();

    /// <summary>Every component of type T on active entities of loaded scenes.</summary>
    public static List<T> FindAllOfType<T>() where T : class => EngineRuntime.Require().Scenes.FindAllOfType<T>();
}
