using System.Text.Json;

namespace Whirlwind.Engine;

/// <summary>Reading content files: comments and trailing commas allowed; syntax errors reported with the JSON path where they occur.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Parses the bytes of <paramref name="file"/>; a syntax error becomes a <see cref="ContentException"/>.</summary>
    public static JsonDocument Parse(string file, byte[] bytes)
    {
        var memory = StripBom(bytes);
        try
        {
            return JsonDocument.Parse(memory, DocumentOptions);
        }
        catch (JsonException e)
        {
            var path = PathOfError(memory.Span);
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, path, FormattableString.Invariant($"malformed JSON at line {line}, column {column}: {Clean(e.Message)}"));
        }
    }

    /// <summary>The JSON path of a property.</summary>
    public static string Child(string path, string name)
    {
        foreach (var ch in name)
            if (!char.IsLetterOrDigit(ch) && ch != '_') return $"{path}['{name.Replace("'", "\\'")}']";
        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    /// <summary>The JSON path of an array element.</summary>
    public static string Item(string path, int index) => FormattableString.Invariant($"{path}[{index}]");

    /// <summary>A short rendering of a value for messages.</summary>
    public static string Show(JsonElement value)
    {
        var text = value.ValueKind == JsonValueKind.Undefined ? "nothing" : value.GetRawText();
        text = text.Replace("\r", "").Replace("\n", " ");
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    private static ReadOnlyMemory<byte> StripBom(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private static string Clean(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).Trim().TrimEnd('.');
    }

    // Re-reads the text token by token, keeping the path, to say where the syntax broke.
    private static string PathOfError(ReadOnlySpan<byte> bytes)
    {
        // One frame per open container: an array counts its elements, an object names its current member.
        var frames = new List<(bool IsArray, int Index, string? Name)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 128,
        });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (frames.Count > 0) frames[^1] = (false, -1, reader.GetString());
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        CountElement(frames);
                        frames.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        if (frames.Count > 0) frames.RemoveAt(frames.Count - 1);
                        break;
                    default:
                        CountElement(frames);
                        break;
                }
            }
        }
        catch (JsonException) { }
        var path = "$";
        foreach (var f in frames)
        {
            if (f.IsArray) { if (f.Index >= 0) path = Item(path, f.Index); }
            else if (f.Name is not null) path = Child(path, f.Name);
        }
        return path;
    }

    private static void CountElement(List<(bool IsArray, int Index, string? Name)> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray) frames[^1] = (true, frames[^1].Index + 1, null);
    }
}
