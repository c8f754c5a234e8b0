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
            if (_assets.TryGetValue(id, out var again)) return Expect(again, expected, where);
            if (_assetsInProgress.TryGetValue(id, out var partial)) return Expect(partial, expected, where);
            if (!_assetFiles.TryGet(id, out var path, out var display))
                throw where.Error($"unknown data asset \"{id}\"{Hint(_assetFiles, id)}");
            var file = new ContentLocation(display);
            using var document = ContentJson.Read(path, file);
            var root = ContentJson.RequireObject(document.RootElement, file, "a data asset file");
            ContentJson.CheckKeys(root, file, AssetKeys);
            if (!root.TryGetProperty("type", out var typeElement)) throw file.Error("a data asset file needs a \"type\"");
            var type = ContentTypes.ResolveAsset(ContentJson.RequireString(typeElement, file, "type"), file);
            var asset = Create(type, file);
            asset.Id = id;
            Expect(asset, expected, where);
            _assetsInProgress[id] = asset;
            var fields = root.TryGetProperty("fields", out var f) ? f : EmptyFields;
            var values = new ValueCompiler(this, nodes: null).CompileFields(type, fields, file.AtMember(type.Name), checkUnset: true);
            for (var i = 0; i < values.Length; i++) values[i].Apply(asset, null, 0);
            _assetsInProgress.Remove(id);
            _assets[id] = asset;
            _undo.Add(() => _assets.TryRemove(id, out _));
            return asset;
        });
    }

    private static DataAsset Create(Type type, ContentLocation file)
    {
        try { return (DataAsset)EngineReflection.CreateInstance(type); }
        catch (MissingMethodException) { throw file.Error($"{type.Name} has no parameterless constructor"); }
        catch (TargetInvocationException e)
        {
            var inner = e.InnerException ?? e;
            throw file.Error($"creating {type.Name} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private static DataAsset Expect(DataAsset asset, Type expected, ContentLocation where)
    {
        if (!expected.IsInstanceOfType(asset)) throw where.Error($"data asset \"{asset.Id}\" is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }

    private static readonly JsonElement EmptyFields = JsonDocument.Parse("{}").RootElement.Clone();
}
