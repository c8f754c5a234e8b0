using System.Text.Json;

namespace Grinder.Engine.Content;

/// <summary>Reading content files and the small JSON helpers the compilers share.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a whole file; malformed JSON is reported with its line and column.</summary>
    public static JsonDocument Read(string fullPath, ContentLocation where)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (IOException e) { throw where.Error("cannot be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw where.Error("cannot be read: " + e.Message, e); }
        return Parse(bytes, where);
    }

    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, ContentLocation where)
    {
        try { return JsonDocument.Parse(utf8, Options); }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw where.Error($"malformed JSON at line {line}, column {column}: {ShortMessage(e.Message)}", e);
        }
    }

    /// <summary>Fails on any key of <paramref name="obj"/> that is not in <paramref name="known"/> or that comes twice.</summary>
    public static void CheckKeys(JsonElement obj, ContentLocation where, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
                throw where.Error($"unknown key \"{property.Name}\" (expected one of: {string.Join(", ", known)})");
        }
        CheckUnique(obj, where);
    }

    /// <summary>Fails when a key comes twice in <paramref name="obj"/> (a copy-and-paste slip the parser lets through).</summary>
    public static void CheckUnique(JsonElement obj, ContentLocation where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            if (!seen.Add(property.Name)) throw where.Error($"the key \"{property.Name}\" appears twice");
        }
    }

    public static JsonElement RequireObject(JsonElement element, ContentLocation where, string what)
    {
        if (element.ValueKind != JsonValueKind.Object) throw where.Error($"{what} must be a JSON object, found {Describe(element)}");
        return element;
    }

    public static string RequireString(JsonElement element, ContentLocation where, string key)
    {
        if (element.ValueKind != JsonValueKind.String) throw where.Error($"\"{key}\" must be a string, found {Describe(element)}");
        return element.GetString()!;
    }

    public static bool RequireBool(JsonElement element, ContentLocation where, string key)
    {
        return element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw where.Error($"\"{key}\" must be true or false, found {Describe(element)}"),
        };
    }

    /// <summary>A short rendering of a JSON value for messages.</summary>
    public static string Describe(JsonElement element)
    {
        return element.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            JsonValueKind.String => Clip(element.GetRawText()),
            _ => Clip(element.GetRawText()),
        };
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static string ShortMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd(' ', '|', '.');
    }
}
