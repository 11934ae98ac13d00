using System.Text.Encodings.Web;
using System.Text.Json;

namespace Blastyard.Engine.Persistence;

/// <summary>The preferences file: one indented JSON object of names to whole numbers, names in order.</summary>
internal static class PreferenceFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep names readable in the file instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Hand-edited files may carry comments and trailing commas; both are harmless.
    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads the file's bytes into <paramref name="into"/>; returns what is wrong with the file as a whole, or null
    /// when it reads. A name written twice keeps its last value, and <paramref name="warnings"/> gets a line for it.
    /// A value that is no whole number is left out, the rest kept, and <paramref name="dropped"/> gets a line for it:
    /// one odd best score must not cost the player the level reached and the money.
    /// </summary>
    public static string? Parse(byte[] bytes, Dictionary<string, int> into, List<string>? warnings = null, List<string>? dropped = null)
    {
        // Editors on some systems put a byte-order mark in front.
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        if (bytes.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty) return "it is empty";
        // The parser only notices bad text when a name is read, and then throws the wrong kind of error.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(start))) return "it is not UTF-8 text";

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(start), ParseOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : "";
            return $"it is not valid JSON{where} ({Reason(e.Message)})";
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"it holds {Describe(root.ValueKind)}, expected an object of names to whole numbers";

            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind != JsonValueKind.Number)
                {
                    dropped?.Add($"'{property.Name}' holds {Describe(value.ValueKind)}{Quote(value)}, expected a whole number");
                    continue;
                }
                if (!value.TryGetInt32(out var n))
                {
                    dropped?.Add($"'{property.Name}' holds {value.GetRawText()}, expected a whole number from {int.MinValue} to {int.MaxValue}");
                    continue;
                }
                if (into.TryGetValue(property.Name, out var earlier))
                    warnings?.Add($"'{property.Name}' is written twice ({earlier}, then {n}); the last, {n}, is used");
                into[property.Name] = n;
            }
        }
        return null;
    }

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // The parser's message ends with its own zero-based position, which the caller already says better.
    private static string Reason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (cut < 0 || path < cut)) cut = path;
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private static string Quote(JsonElement value)
    {
        if (value.ValueKind is not JsonValueKind.String) return "";
        var raw = value.GetRawText();
        return " " + (raw.Length > 40 ? raw[..37] + "...\"" : raw);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
