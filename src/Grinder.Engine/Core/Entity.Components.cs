/*
 * Attaches components to an entity and looks them up by type, on the entity itself, down its
 * subtree or up its ancestors. The adding overloads end in the one that takes an instance, which
 * sets the owner, appends to the shared component list and wakes the component if the entity is
 * live. Lookups scan that list in the order of adding and skip components flagged destroyed, so T
 * may also be an interface or base class.
 */
using System.Diagnostics.CodeAnalysis;

namespace Grinder.Engine.Core;

public sealed partial class Entity
{
    /// <summary>Adds a component; on a live, active entity its Awake and OnEnable run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The attribute keeps the public parameterless constructor when the app is trimmed, since
    /// Activator finds it only by reflection.
    /// </summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component (used by content loading).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed entity '{Name}'.");
        if (component.Entity != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Entity.Name}'.");
        component.Entity = this;
        _components.Add(component);
        // Runs last, so hooks started here already see the owner and can find the component by
        // lookup. On an entity that is not live the component sleeps until SyncSubtree reaches it.
        if (IsLive) component.SyncLifecycle();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].DestroyedFlag) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which CollectInChildren relies on to gather a whole tree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].DestroyedFlag) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this entity or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Entity;
            // The child's own flag is enough, as this entity and its ancestors were found active
            // above.
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // An entity switched off ends its whole branch, active children included.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this entity or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this entity, so the nearest match wins; active flags are not checked.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }
}
