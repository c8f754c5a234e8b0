/*
 * Reads the keys that plain entities, template instances and overrides have in common. Names,
 * tags, layers and poses go straight onto the node, because they depend on no other entity.
 * Component entries are split: the slot and its enabled flag are settled at once, while the field
 * object is queued in _pending, since a reference in it may point at an entity not yet read.
 * Finish compiles that queue once the tree is complete.
 */
using System.Text.Json;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

internal sealed partial class TreeCompiler
{
    private static string Name(JsonElement json, ContentLocation where, string? defaultName)
    {
        if (!json.TryGetProperty("name", out var element))
        {
            // A template file's root falls back to the default passed in, and an instance to the
            // name of its template's root. Other entities and overrides pass null, so they must
            // name themselves.
            if (defaultName != null) return defaultName;
            throw where.Error("the entity needs a \"name\"");
        }
        var name = ContentJson.RequireString(element, where, "name");
        if (name.Length == 0) throw where.Error("\"name\" must not be empty");
        // Paths join names with '/', so a name "A/B" could not be told from a child B of A.
        if (name.Contains('/')) throw where.Error($"\"name\" must not contain '/': \"{name}\"");
        return name;
    }

    /// <summary>Tag, layer, active flag and local pose, each only when the key is present.</summary>
    private void ApplyCommon(JsonElement json, NodePlan node, ContentLocation where)
    {
        if (json.TryGetProperty("tag", out var tag))
        {
            node.Tag = ContentJson.RequireString(tag, where, "tag");
            if (node.Tag.Length == 0) throw where.Error("\"tag\" must not be empty");
        }
        if (json.TryGetProperty("layer", out var layer)) node.Layer = Layer(layer, where);
        if (json.TryGetProperty("active", out var active)) node.Active = ContentJson.RequireBool(active, where, "active");
        if (json.TryGetProperty("position", out var position)) node.Position = ValueCompiler.Vector(position, where.AtMember("position"));
        if (json.TryGetProperty("rotation", out var rotation)) node.Rotation = EulerMath.FromEuler(ValueCompiler.Vector(rotation, where.AtMember("rotation")));
        if (json.TryGetProperty("scale", out var scale)) node.Scale = ValueCompiler.Vector(scale, where.AtMember("scale"), allowUniform: true);
    }

    /// <summary>
    /// Gives a layer index from 0 to 31, from a number or from a name passed to the _layers
    /// delegate. 5 gives 5 and 32 is out of range, while 1.5 fails TryGetInt32 and gets the message
    /// about a name or number.
    /// </summary>
    private int Layer(JsonElement json, ContentLocation where)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var index))
        {
            if (index is < 0 or > 31) throw where.Error($"layer {index} is outside 0 to 31");
            return index;
        }
        if (json.ValueKind != JsonValueKind.String) throw where.Error($"\"layer\" must be a layer name or a number from 0 to 31, found {ContentJson.Describe(json)}");
        var name = json.GetString()!;
        // A result outside 0 to 31, such as -1, counts as an unknown name.
        var resolved = _layers(name);
        if (resolved is < 0 or > 31) throw where.Error($"unknown layer \"{name}\"");
        return resolved;
    }

    /// <summary>
    /// Adds one slot per entry in file order. An entry without "fields" still queues an empty
    /// object, so that CompileFields runs and checks the default values of fields that have limits.
    /// </summary>
    private void Components(JsonElement json, int node, ContentLocation where)
    {
        if (json.ValueKind != JsonValueKind.Array) throw where.Error($"\"components\" must be an array, found {ContentJson.Describe(json)}");
        foreach (var entry in json.EnumerateArray())
        {
            var (type, enabled, fields) = ComponentEntry(entry, where);
            var slot = new ComponentSlot(type);
            if (enabled.HasValue) slot.Enabled = enabled.Value;
            _nodes[node].Components.Add(slot);
            _pending.Add(new PendingFields(node, slot, fields ?? EmptyObject, IsOverride: false));
        }
    }

    /// <summary>Entries name components the entity already has from its template or rig; their fields override the ones written there.</summary>
    private void ComponentOverrides(JsonElement json, int node, ContentLocation where, string what)
    {
        if (json.ValueKind != JsonValueKind.Array) throw where.Error($"\"components\" must be an array, found {ContentJson.Describe(json)}");
        foreach (var entry in json.EnumerateArray())
        {
            var (type, enabled, fields) = ComponentEntry(entry, where);
            // A base type matches too: the first slot whose type is or derives from the named type
            // is taken, and later ones are left alone.
            var slot = _nodes[node].Components.FirstOrDefault(s => type.IsAssignableFrom(s.Type))
                ?? throw where.Error($"{what} gives this entity no {type.Name} component to override");
            if (enabled.HasValue) slot.Enabled = enabled.Value;
            // Marked as an override so that fields it leaves out are not checked against the
            // type's defaults; the template or rig may have set them already.
            if (fields.HasValue) _pending.Add(new PendingFields(node, slot, fields.Value, IsOverride: true));
        }
    }

    /// <summary>
    /// Null for Enabled or Fields means the key is absent, which lets the callers tell "leave as it
    /// is" from an explicit false. The kind of "fields" is not tested here; CompileFields refuses
    /// anything but an object.
    /// </summary>
    private static (Type Type, bool? Enabled, JsonElement? Fields) ComponentEntry(JsonElement entry, ContentLocation where)
    {
        ContentJson.RequireObject(entry, where, "a component entry");
        ContentJson.CheckKeys(entry, where, ComponentKeys);
        if (!entry.TryGetProperty("type", out var typeElement)) throw where.Error("a component entry needs a \"type\"");
        var type = ContentTypes.ResolveComponent(ContentJson.RequireString(typeElement, where, "type"), where);
        bool? enabled = entry.TryGetProperty("enabled", out var e) ? ContentJson.RequireBool(e, where, "enabled") : null;
        JsonElement? fields = entry.TryGetProperty("fields", out var f) ? f : null;
        return (type, enabled, fields);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so this shared value does not depend on
    /// the document's lifetime.
    /// </summary>
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();
}
