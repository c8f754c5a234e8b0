/*
 * Makes data assets from JSON and caches the shared ones by id. Asset looks in the cache without
 * the lock, then works inside Run: it reads the header, creates the object, registers it as in
 * progress and only then fills its fields, which may lead back into Asset for other ids. Inline
 * assets go through the same header, create and fill steps but enter neither dictionary.
 */
using System.Reflection;
using System.Text.Json;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

public sealed partial class ContentLibrary
{
    private static readonly string[] AssetKeys = { "type", "fields" };
    private readonly Dictionary<string, DataAsset> _assetsInProgress = new(StringComparer.Ordinal);

    /// <summary>
    /// The shared asset with this id, made on first use from <c>{ "type": "TypeName", "fields": { ... } }</c>.
    /// An asset being made is visible to the assets it refers to, so assets may refer to each other.
    /// </summary>
    private DataAsset Asset(string id, Type expected, ContentLocation where)
    {
        if (_assets.TryGetValue(id, out var cached)) return Expect(cached, expected, where);
        return Run(() =>
        {
            // Another thread may have finished this asset while this one waited for the lock.
            if (_assets.TryGetValue(id, out var again)) return Expect(again, expected, where);
            // If A refers to B and B back to A, the inner call for A ends here with the object
            // whose fields are still being filled, instead of recursing without end.
            if (_assetsInProgress.TryGetValue(id, out var partial)) return Expect(partial, expected, where);
            if (!_assetFiles.TryGet(id, out var path, out var display))
                throw where.Error($"unknown data asset \"{id}\"{Hint(_assetFiles, id)}");
            var file = new ContentLocation(display);
            using var document = ContentJson.Read(path, file);
            var root = ContentJson.RequireObject(document.RootElement, file, "a data asset file");
            var (type, fields) = AssetHeader(root, file);
            var asset = Create(type, file);
            // Set before Expect, whose error message quotes the id.
            asset.Id = id;
            Expect(asset, expected, where);
            _assetsInProgress[id] = asset;
            Fill(asset, type, fields, file.AtMember(type.Name));
            _assetsInProgress.Remove(id);
            _assets[id] = asset;
            // Needed although this asset is complete: if B finishes inside A and A then fails, B
            // may hold the half-filled A, so B must leave the cache too.
            _undo.Add(() => _assets.TryRemove(id, out _));
            return asset;
        });
    }

    /// <summary>
    /// An asset written where a field would name one; it belongs to that field, so it is not shared and has no
    /// file of its own: its id is the place it is written.
    /// </summary>
    DataAsset IReferenceResolver.InlineAsset(JsonElement json, Type expected, ContentLocation where)
    {
        var (type, fields) = AssetHeader(json, where);
        var asset = Create(type, where);
        asset.Id = $"{where.File}#{where.EntityPath}.{where.Member}";
        Expect(asset, expected, where);
        Fill(asset, type, fields, where);
        return asset;
    }

    private static (Type Type, JsonElement Fields) AssetHeader(JsonElement root, ContentLocation file)
    {
        ContentJson.CheckKeys(root, file, AssetKeys);
        if (!root.TryGetProperty("type", out var typeElement)) throw file.Error("a data asset needs a \"type\"");
        var type = ContentTypes.ResolveAsset(ContentJson.RequireString(typeElement, file, "type"), file);
        return (type, root.TryGetProperty("fields", out var f) ? f : EmptyFields);
    }

    private void Fill(DataAsset asset, Type type, JsonElement fields, ContentLocation where)
    {
        // An asset stands outside any entity tree, so it is compiled without nodes and its values
        // are created with no entities and offset 0.
        var values = new ValueCompiler(this, nodes: null).CompileFields(type, fields, where, checkUnset: true);
        for (var i = 0; i < values.Length; i++) values[i].Apply(asset, null, 0);
    }

    private static DataAsset Create(Type type, ContentLocation file)
    {
        try { return (DataAsset)EngineReflection.CreateInstance(type); }
        catch (MissingMethodException) { throw file.Error($"{type.Name} has no parameterless constructor"); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor; the inner one carries the
            // useful message.
            var inner = e.InnerException ?? e;
            throw file.Error($"creating {type.Name} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private static DataAsset Expect(DataAsset asset, Type expected, ContentLocation where)
    {
        // A subclass of the expected type passes too.
        if (!expected.IsInstanceOfType(asset)) throw where.Error($"data asset \"{asset.Id}\" is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays valid for the life of the
    /// process.
    /// </summary>
    private static readonly JsonElement EmptyFields = JsonDocument.Parse("{}").RootElement.Clone();
}
