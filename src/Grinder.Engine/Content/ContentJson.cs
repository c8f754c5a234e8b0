using System.Text.Json;

namespace Grinder.Engine.Content;

/// <summary>Reading content files and the small JSON helpers the compilers share.</summary>
internal static class ContentJson
{
    /// <summary>The largest content file read, in bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>How deep objects and arrays may nest (a scene tree takes two levels per generation).</summary>
    public const int MaxDepth = 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses a whole file; a file that is not a regular file or is too large is refused before it is read.</summary>
    public static JsonDocument Read(string fullPath, ContentLocation where)
    {
        byte[] bytes;
        try
        {
            // Pipes and devices report no length: refused unopened, since reading one may never end.
            var length = new FileInfo(fullPath).Length;
            if (length == 0) throw where.Error("is empty, or is not a regular file (a pipe or a device)");
            if (length > MaxFileBytes) throw where.Error($"is {length / (1024 * 1024)} MiB, more than the {MaxFileBytes / (1024 * 1024)} MiB a content file may be");
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e) { throw where.Error("cannot be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw where.Error("cannot be read: " + e.Message, e); }
        return Parse(bytes, where);
    }

    /// <summary>Parses UTF-8 JSON (a leading byte-order mark is skipped); malformed JSON and invalid UTF-8 are reported with their line and column.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, ContentLocation where)
    {
        if (utf8.Span.StartsWith(Utf8ByteOrderMark)) utf8 = utf8[Utf8ByteOrderMark.Length..];
        CheckUtf8(utf8.Span, where);
        try { return JsonDocument.Parse(utf8, Options); }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var problem = e.Message.Contains("maximum configured depth", StringComparison.Ordinal)
                ? $"nests objects and arrays deeper than {MaxDepth} levels"
                : ShortMessage(e.Message);
            throw where.Error($"malformed JSON at line {line}, column {column}: {problem}", e);
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static void CheckUtf8(ReadOnlySpan<byte> utf8, ContentLocation where)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8)) return;
        var valid = 0;
        var chars = new char[1024];
        while (System.Text.Unicode.Utf8.ToUtf16(utf8[valid..], chars, out var read, out _, replaceInvalidSequences: false) == System.Buffers.OperationStatus.DestinationTooSmall) valid += read;
        System.Text.Unicode.Utf8.ToUtf16(utf8[valid..], chars, out var last, out _, replaceInvalidSequences: false);
        valid += last;
        var before = utf8[..valid];
        var line = before.Count((byte)'\n') + 1;
        var column = valid - (before.LastIndexOf((byte)'\n') + 1) + 1;
        throw where.Error($"is not valid UTF-8 text (line {line}, byte {column} of the line); save it as UTF-8");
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
