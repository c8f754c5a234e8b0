using System.Reflection;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// A compiled scene or template: a flat pre-order list of nodes with template instances expanded.
/// Immutable once compiled, so any thread may build from it at the same time.
/// </summary>
internal sealed class EntityPlan
{
    public EntityPlan(string file, NodePlan[] nodes, bool isRig = false)
    {
        File = file;
        IsRig = isRig;
        Nodes = nodes;
        var roots = new List<int>();
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Parent < 0) roots.Add(i);
        }
        Roots = roots.ToArray();
    }

    private NodeTable? _table;

    public string File { get; }

    /// <summary>A rig: a template file shaped like a scene, which only a scene's <c>"rig"</c> may name.</summary>
    public bool IsRig { get; }

    public NodePlan[] Nodes { get; }

    /// <summary>Indices of the root nodes, in file order.</summary>
    public int[] Roots { get; }

    /// <summary>The nodes by path; made on first use (compilation is serialised by the library).</summary>
    public NodeTable Table => _table ??= new NodeTable(Nodes);

    /// <summary>
    /// Builds detached, asleep entities for every node: entities and components first, then field values,
    /// so references may point anywhere in the tree. Touches no running game.
    /// </summary>
    public Entity[] Build(Action<float>? progress = null)
    {
        var nodes = Nodes;
        var entities = new Entity[nodes.Length];
        var step = Math.Max(nodes.Length / 20, 1);
        for (var i = 0; i < nodes.Length; i++)
        {
            entities[i] = Create(nodes[i], i, entities);
            if (progress != null && i % step == 0) progress(0.5f * i / nodes.Length);
        }
        for (var i = 0; i < nodes.Length; i++)
        {
            Assign(nodes[i], entities[i], entities);
            if (progress != null && i % step == 0) progress(0.5f + 0.5f * i / nodes.Length);
        }
        progress?.Invoke(1f);
        return entities;
    }

    private static Entity Create(NodePlan node, int index, Entity[] entities)
    {
        var entity = Entity.CreateDetached(node.Name);
        entity.Tag = node.Tag;
        entity.Layer = node.Layer;
        if (node.Parent >= 0) entity.Transform.Reparent(entities[node.Parent].Transform, false, wake: false);
        entity.Transform.LocalPosition = node.Position;
        entity.Transform.LocalRotation = node.Rotation;
        entity.Transform.LocalScale = node.Scale;
        if (!node.Active) entity.SetActive(false);
        var slots = node.Components;
        for (var k = 0; k < slots.Count; k++)
        {
            Component component;
            try { component = (Component)EngineReflection.CreateInstance(slots[k].Type); }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                throw new ContentLocation(node.File).AtEntity(node.Path)
                    .Error($"creating {slots[k].Type.Name} failed: {inner.GetType().Name}: {inner.Message}", inner);
            }
            component.Enabled = slots[k].Enabled;
            entity.AddComponent(component);
        }
        return entity;
    }

    private static void Assign(NodePlan node, Entity entity, Entity[] entities)
    {
        var slots = node.Components;
        for (var k = 0; k < slots.Count; k++)
        {
            var component = entity.Components[k];
            var groups = slots[k].Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                var fields = groups[g].Fields;
                var offset = groups[g].Offset;
                for (var f = 0; f < fields.Length; f++) fields[f].Apply(component, entities, offset);
            }
        }
    }
}
