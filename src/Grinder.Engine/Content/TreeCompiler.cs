/*
 * Each entry point creates a compiler for a single file, fills _nodes and _pending by walking the
 * JSON, and ends with Finish, which turns both into the plan. Entity and Instance append their
 * nodes and then recurse through Children, so a parent stands before its children, and Finish
 * relies on that order. Rigs and templates arrive as finished plans from _references; their nodes
 * are cloned into _nodes, and overrides then edit those clones. Input that breaks a rule ends the
 * compilation with an exception carrying the file and entity path.
 */
using System.Text.Json;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// Compiles a scene or template file into an <see cref="EntityPlan"/>. First the entity tree is laid out
/// (the rig copied, template instances expanded, overrides applied, component types resolved); then every
/// field value is compiled against the finished tree, so references may point anywhere in the file.
/// A rig is a template file shaped like a scene (<c>{ "entities": [ ... ] }</c>): a scene that names it
/// with <c>"rig"</c> starts from a copy of all its entities, under the same paths.
/// </summary>
internal sealed partial class TreeCompiler
{
    /// <summary>
    /// "template" is absent because an entity with that key goes to Instance, which checks against
    /// InstanceKeys instead.
    /// </summary>
    private static readonly string[] EntityKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "overrides", "children" };
    /// <summary>
    /// An override can change a copied entity but not give it children or a template.
    /// </summary>
    private static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    private static readonly string[] SceneKeys = { "rig", "overrides", "entities" };

    private readonly IReferenceResolver _references;
    private readonly Func<string, int> _layers;
    private readonly ContentLocation _file;
    /// <summary>
    /// A position in this list identifies an entity: Parent, PendingFields.Node and compiled
    /// references hold it. Nodes are therefore only appended, never removed or reordered.
    /// </summary>
    private readonly List<NodePlan> _nodes = new();
    /// <summary>
    /// Field objects in the order they were read, waiting until the tree is complete; one slot may
    /// have several entries.
    /// </summary>
    private readonly List<PendingFields> _pending = new();

    private TreeCompiler(IReferenceResolver references, Func<string, int> layers, string file)
    {
        _references = references;
        _layers = layers;
        _file = new ContentLocation(file);
    }

    /// <summary>A scene file: <c>{ "rig": "id", "overrides": { ... }, "entities": [ ... ] }</c>, each key optional but one of rig and entities.</summary>
    public static EntityPlan CompileScene(JsonElement root, string file, IReferenceResolver references, Func<string, int> layers)
    {
        var compiler = new TreeCompiler(references, layers, file);
        ContentJson.RequireObject(root, compiler._file, "a scene file");
        compiler.SceneBody(root);
        return compiler.Finish(isRig: false);
    }

    /// <summary>
    /// A template file: one root entity, its name defaulting to <paramref name="defaultName"/>; or a rig, shaped
    /// like a scene file.
    /// </summary>
    public static EntityPlan CompileTemplate(JsonElement root, string file, string defaultName, IReferenceResolver references, Func<string, int> layers)
    {
        var compiler = new TreeCompiler(references, layers, file);
        ContentJson.RequireObject(root, compiler._file, "a template file");
        if (IsRigShaped(root))
        {
            compiler.SceneBody(root);
            return compiler.Finish(isRig: true);
        }
        // Parent -1 and an empty parent path mark a root.
        compiler.Entity(root, -1, "", defaultName);
        return compiler.Finish(isRig: false);
    }

    /// <summary>
    /// Neither key is allowed on a plain entity or an instance, so one of them is enough to tell a
    /// rig. A file with only "rig" is a rig built on another one.
    /// </summary>
    private static bool IsRigShaped(JsonElement root) => root.TryGetProperty("entities", out _) || root.TryGetProperty("rig", out _);

    /// <summary>
    /// The rig has to be laid out before the file's own entities, because its overrides are applied
    /// with offset 0, which holds only while the rig's nodes stand first in _nodes.
    /// </summary>
    private void SceneBody(JsonElement root)
    {
        ContentJson.CheckKeys(root, _file, SceneKeys);
        var hasRig = root.TryGetProperty("rig", out var rig);
        if (hasRig) Rig(rig, root);
        else if (root.TryGetProperty("overrides", out _)) throw _file.Error("\"overrides\" needs a \"rig\" whose entities they change");
        if (root.TryGetProperty("entities", out var entities))
        {
            if (entities.ValueKind != JsonValueKind.Array) throw _file.Error($"\"entities\" must be an array, found {ContentJson.Describe(entities)}");
            foreach (var entity in entities.EnumerateArray()) Entity(entity, -1, "");
        }
        else if (!hasRig) throw _file.Error("a scene file needs an \"entities\" array or a \"rig\"");
    }

    /// <summary>Copies every entity of the rig, then applies the overrides, whose paths are the rig's own.</summary>
    private void Rig(JsonElement json, JsonElement root)
    {
        var id = ContentJson.RequireString(json, _file, "rig");
        var rig = _references.RigPlan(id, _file.AtMember("rig"));
        // The list is still empty, so the indices need no shift, and parent -1 keeps the rig's
        // roots as roots.
        for (var i = 0; i < rig.Nodes.Length; i++) _nodes.Add(rig.Nodes[i].CloneShifted(0, -1));
        if (root.TryGetProperty("overrides", out var overrides)) Overrides(overrides, rig, 0, $"rig \"{id}\"", null, _file);
    }

    /// <summary>
    /// Adds one entity and, through Children, everything below it. The parent is an index into
    /// _nodes, or -1 for a root.
    /// </summary>
    private void Entity(JsonElement json, int parent, string parentPath, string? defaultName = null)
    {
        // The name is not known yet, so early errors under "Canvas" are placed at "Canvas/?"; the
        // location is replaced once the path is known.
        var where = _file.AtEntity(parentPath.Length == 0 ? "(root)" : parentPath + "/?");
        ContentJson.RequireObject(json, where, "an entity");
        if (json.TryGetProperty("template", out _))
        {
            Instance(json, parent, parentPath, where, defaultName);
            return;
        }
        var name = Name(json, where, defaultName);
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        where = _file.AtEntity(path);
        ContentJson.CheckKeys(json, where, EntityKeys);
        // Taken before the Add, so this is the new node's own index, which its components and
        // children are then given.
        var index = _nodes.Count;
        var node = new NodePlan { Name = name, Parent = parent, Path = path, File = _file.File };
        _nodes.Add(node);
        ApplyCommon(json, node, where);
        if (json.TryGetProperty("components", out var components)) Components(components, index, where);
        if (json.TryGetProperty("children", out var children)) Children(children, index, path, where);
    }

    /// <summary>
    /// Expands a template by appending clones of its nodes, so that template node i becomes
    /// _nodes[offset + i]. With 7 nodes present, a template of 3 takes indices 7 to 9 and its root
    /// is 7. The instance's own keys then change that root, "overrides" reach the nodes below it,
    /// and "children" are appended after the copies.
    /// </summary>
    private void Instance(JsonElement json, int parent, string parentPath, ContentLocation where, string? defaultName)
    {
        var id = ContentJson.RequireString(json.GetProperty("template"), where, "template");
        var template = _references.InstancePlan(id, where);
        var offset = _nodes.Count;
        for (var i = 0; i < template.Nodes.Length; i++) _nodes.Add(template.Nodes[i].CloneShifted(offset, parent));
        var root = _nodes[offset];
        root.Name = Name(json, where, defaultName ?? template.Nodes[0].Name);
        // Serves error locations and the children only; the Path of the copied nodes is set in
        // Finish.
        var path = parentPath.Length == 0 ? root.Name : parentPath + "/" + root.Name;
        where = _file.AtEntity(path);
        ContentJson.CheckKeys(json, where, InstanceKeys);
        ApplyCommon(json, root, where);
        if (json.TryGetProperty("components", out var components)) ComponentOverrides(components, offset, where, $"template \"{id}\"");
        if (json.TryGetProperty("overrides", out var overrides)) Overrides(overrides, template, offset, $"template \"{id}\"", path, where);
        if (json.TryGetProperty("children", out var children)) Children(children, offset, path, where);
    }

    /// <summary>
    /// Overrides entities of <paramref name="source"/> copied at <paramref name="offset"/>. Paths are relative to
    /// <paramref name="path"/> (an instance's root) or, when it is null, start at a root of the rig.
    /// </summary>
    private void Overrides(JsonElement json, EntityPlan source, int offset, string what, string? path, ContentLocation where)
    {
        ContentJson.RequireObject(json, where, "\"overrides\"");
        ContentJson.CheckUnique(json, where);
        foreach (var entry in json.EnumerateObject())
        {
            var at = _file.AtEntity(path == null ? entry.Name : path + "/" + entry.Name);
            // The search runs over the source plan, whose paths keep their old names. An entry
            // that renames "Menu" therefore does not affect another that addresses
            // "Menu/PlayButton".
            var index = FindToOverride(source, entry.Name, path == null, what, at);
            ContentJson.RequireObject(entry.Value, at, "an override");
            ContentJson.CheckKeys(entry.Value, at, OverrideKeys);
            var node = _nodes[offset + index];
            if (entry.Value.TryGetProperty("name", out _)) node.Name = Name(entry.Value, at, null);
            ApplyCommon(entry.Value, node, at);
            if (entry.Value.TryGetProperty("components", out var components)) ComponentOverrides(components, offset + index, at, what);
        }
    }

    /// <summary>
    /// Gives the target's index within the source plan; the caller adds the offset. For an instance
    /// the path starts below the template's root: with a root "Robot", "Body/Arm" is sought as
    /// "Robot/Body/Arm". The root itself is changed by the instance's own keys.
    /// </summary>
    private static int FindToOverride(EntityPlan source, string relativePath, bool fromRoot, string what, ContentLocation at)
    {
        var full = fromRoot ? relativePath : source.Nodes[0].Path + "/" + relativePath;
        // Find words its error for "this file", but the search is in another file's plan, so the
        // message is replaced by one naming the template or rig.
        try { return source.Table.Find(full, at); }
        catch (SceneBuildException)
        {
            throw at.Error($"{what} has no entity at \"{relativePath}\" to override");
        }
    }

    private void Children(JsonElement json, int parent, string path, ContentLocation where)
    {
        if (json.ValueKind != JsonValueKind.Array) throw where.Error($"\"children\" must be an array, found {ContentJson.Describe(json)}");
        foreach (var child in json.EnumerateArray()) Entity(child, parent, path);
    }

    /// <summary>
    /// Runs once, after the whole tree is laid out. Paths are rebuilt first because instances and
    /// overrides may have renamed entities above nodes already added; one pass is enough since each
    /// parent's path is final before its children use it.
    /// </summary>
    private EntityPlan Finish(bool isRig)
    {
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            node.Path = node.Parent < 0 ? node.Name : _nodes[node.Parent].Path + "/" + node.Name;
        }
        // The table copies the paths as keys, so it must be built after the loop above.
        var table = new NodeTable(_nodes);
        var values = new ValueCompiler(_references, table);
        foreach (var pending in _pending)
        {
            var node = _nodes[pending.Node];
            var where = _file.AtEntity(node.Path).AtMember(pending.Slot.Type.Name);
            var fields = values.CompileFields(pending.Slot.Type, pending.Fields, where, checkUnset: !pending.IsOverride);
            // An override's group goes behind the groups its slot already holds, and several
            // entries for one slot keep the order in which they were read.
            pending.Slot.Groups.Add(new AssignmentGroup(0, fields));
        }
        return new EntityPlan(_file.File, _nodes.ToArray(), isRig);
    }

    /// <summary>
    /// Node is an index rather than a path, because a rename could still change the path before
    /// Finish.
    /// </summary>
    private readonly record struct PendingFields(int Node, ComponentSlot Slot, JsonElement Fields, bool IsOverride);
}
