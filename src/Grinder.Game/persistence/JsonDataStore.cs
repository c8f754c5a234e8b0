using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Grinder.Engine.Core;

namespace Grinder.Game.Persistence;

/// <summary>
/// JSON files below "JsonData/" of the <see cref="ResourceDataStore"/> folder, for editor tooling. A name is
/// read the same with or without ".json". Objects are written compactly with their public fields (never their
/// properties) as keys, in declaration order. Every call touches the disk.
/// </summary>
public static class JsonDataStore
{
    private const string DataDirectory = "JsonData/";
    // The stored types are plain field holders; each call names its type, which keeps its members in a trimmed build.
    private const DynamicallyAccessedMemberTypes Stored = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicConstructors;
    private const string Annotated = "The stored type's members are kept by its annotation.";
    private static readonly JsonSerializerOptions Options = CreateOptions();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Annotated)]
    public static void StoreData<[DynamicallyAccessedMembers(Stored)] T>(string fileName, T data) =>
        ResourceDataStore.StoreData(GetFilePath(fileName), JsonSerializer.Serialize(data, Options));

    /// <summary>
    /// A new <typeparamref name="T"/> filled from the file's keys; the default when there is no text. Text that
    /// does not parse as a <typeparamref name="T"/> (for a record: anything but a JSON object) also gives the
    /// default, with an error line in the log.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Annotated)]
    public static T? GetData<[DynamicallyAccessedMembers(Stored)] T>(string fileName)
    {
        var path = GetFilePath(fileName);
        var text = ResourceDataStore.GetData(path);
        if (text.Length == 0) return default;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null) Log.Error($"{FullPath(path)} holds null instead of a {typeof(T).Name}.");
            return value;
        }
        catch (JsonException e)
        {
            // The first line is what a player sees; the log file keeps the parser's detail.
            Log.Error($"{FullPath(path)}: not a readable {typeof(T).Name} (line {(e.LineNumber ?? 0) + 1}); its values are not used.\n{e.Message}");
            return default;
        }
    }

    public static bool Exists(string file) => ResourceDataStore.Exists(GetFilePath(file));

    /// <summary>The folder part of the file's full path.</summary>
    public static string GetDataDirectory(string fileName) => ResourceDataStore.GetDataDirectory(GetFilePath(fileName));

    /// <summary>The path relative to the resource folder, ending in ".json".</summary>
    private static string GetFilePath(string fileName)
    {
        var path = Path.Combine(DataDirectory, fileName);
        return path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Annotated)]
    private static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        }
    }

    private static string FullPath(string path) => Path.Combine(ResourceDataStore.GetDataDirectory(path), Path.GetFileName(path));
}
