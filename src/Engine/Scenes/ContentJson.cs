using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Scenes;

/// <summary>
/// Reads the JSON files of the content folder (scenes, prefabs, the build list, controllers): UTF-8 text
/// (a byte-order mark is allowed), comments and trailing commas allowed, every key once per object.
/// Each mistake is reported against the file itself with its line and column, so nothing read later
/// meets bytes that are not text or a key that hides another.
/// </summary>
internal static class ContentJson
{
    /// <summary>How deep objects and lists may nest in a content file.</summary>
    public const int MaxDepth = 64;

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth };

    /// <summary>
    /// The parsed file, or null with its mistakes added. A file that cannot be read at all is reported at
    /// <paramref name="unreadable"/> (the reference that named it); what is wrong inside the file is
    /// reported against the file, followed by <paramref name="placedBy"/> when given.
    /// </summary>
    public static JsonDocument? Read(ContentFolder content, string file, List<SceneError> errors, SceneError unreadable, string placedBy = "")
    {
        byte[] bytes;
        try
        {
            bytes = content.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentPathException)
        {
            errors.Add(unreadable with { Message = $"cannot be read: {e.Message}" });
            return null;
        }
        return Parse(bytes, file, errors, placedBy);
    }

    /// <summary>Parses the bytes of a content file; null, with its mistakes added, when they are not good JSON text.</summary>
    public static JsonDocument? Parse(byte[] bytes, string file, List<SceneError> errors, string placedBy = "")
    {
        int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var text = bytes.AsMemory(start);
        if (FirstInvalidByte(text.Span) is int bad)
        {
            var (line, column) = LineAndColumn(text.Span, bad);
            errors.Add(new SceneError(file, "", "", $"is not UTF-8 text: an invalid byte at line {line}, column {column}{placedBy}"));
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            errors.Add(new SceneError(file, "", "", $"not valid JSON{at}: {Reason(e)}{placedBy}"));
            return null;
        }
        int before = errors.Count;
        // A prefab's root is an object itself; a scene's root holds the list of its objects.
        var root = document.RootElement;
        string rootPath = root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("objects", out _)
            && root.TryGetProperty("name", out var rootName) && rootName.ValueKind == JsonValueKind.String ? Quote.Clip(rootName.GetString()!) : "";
        CheckKeys(root, file, rootPath, "", errors, placedBy);
        if (errors.Count == before)
            return document;
        document.Dispose();
        return null;
    }

    static int? FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        if (Utf8.IsValid(text))
            return null;
        var chars = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            int offset = 0;
            while (true)
            {
                var status = Utf8.ToUtf16(text[offset..], chars, out int read, out _, replaceInvalidSequences: false);
                offset += read;
                if (status != OperationStatus.DestinationTooSmall)
                    return offset;
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> text, int offset)
    {
        var before = text[..offset];
        int line = before.Count((byte)'\n') + 1;
        int column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return (line, column);
    }

    /// <summary>The parser's reason without the place it appends (given as line and column instead).</summary>
    static string Reason(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>
    /// Reports every key given twice in one object. Walks a scene's shape: entries of "objects" and
    /// "children" lists are objects named by their "name", entries of "components" lists are fields
    /// named by their "type", so the mistake names the object and the field as every other does.
    /// </summary>
    static void CheckKeys(JsonElement json, string file, string objectPath, string field, List<SceneError> errors, string placedBy)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in json.EnumerateArray())
                CheckKeys(item, file, objectPath, $"{field}[{i++}]", errors, placedBy);
            return;
        }
        if (json.ValueKind != JsonValueKind.Object)
            return;
        HashSet<string>? seen = null;
        foreach (var p in json.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name))
                errors.Add(new SceneError(file, objectPath, Join(field, Quote.Clip(p.Name)),
                    $"the key '{Quote.Clip(p.Name)}' is given twice in one object; give it once{placedBy}"));
        }
        foreach (var p in json.EnumerateObject())
        {
            bool objectLevel = field.Length == 0;
            if (objectLevel && p.Name is "objects" or "children" && p.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var child in p.Value.EnumerateArray())
                {
                    string name = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                        ? Quote.Clip(n.GetString()!) : $"#{i}";
                    CheckKeys(child, file, Join(objectPath, name, '/'), "", errors, placedBy);
                    i++;
                }
            }
            else if (objectLevel && p.Name == "components" && p.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var component in p.Value.EnumerateArray())
                {
                    string type = component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                        ? Quote.Clip(t.GetString()!) : $"components[{i}]";
                    CheckKeys(component, file, objectPath, type, errors, placedBy);
                    i++;
                }
            }
            else
                CheckKeys(p.Value, file, objectPath, Join(field, Quote.Clip(p.Name)), errors, placedBy);
        }
    }

    static string Join(string head, string tail, char separator = '.') => head.Length == 0 ? tail : head + separator + tail;
}
