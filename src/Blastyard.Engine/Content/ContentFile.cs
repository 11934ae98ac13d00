using System.Text;
using System.Text.Json;
using Blastyard.Engine.Persistence;

namespace Blastyard.Engine.Content;

/// <summary>Reads content files as JSON with comments and trailing commas allowed, as designers write them.</summary>
public static class ContentFile
{
    /// <summary>Deepest nesting of arrays and objects a content file may have; real files stay far below it.</summary>
    public const int MaxDepth = 64;

    /// <summary>Largest content file that is read; a level or a screen is a few kilobytes.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Parses a file; a syntax error names the file, line and position. Only a regular file within
    /// <see cref="MaxBytes"/> is read: a pipe named like a level would block the game for ever, a link to a device
    /// would read until the memory is gone.
    /// </summary>
    public static JsonDocument Parse(string path, string displayName)
    {
        string text;
        try
        {
            if (SmallFile.Problem(path, MaxBytes) is { } problem) throw new ContentException(displayName, null, null, null, problem);
            using var reader = new StreamReader(new MemoryStream(SmallFile.Read(path, MaxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, null, null, null, $"cannot be read: {e.Message}", e);
        }
        return ParseText(text, displayName);
    }

    /// <summary>Parses text; a syntax error or a key written twice in one object names the file and where.</summary>
    public static JsonDocument ParseText(string text, string displayName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var col = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(displayName, null, null, null, $"is not valid JSON at line {line}, position {col}: {Reason(e.Message)}", e);
        }
        try
        {
            CheckDuplicateKeys(doc.RootElement, "", displayName);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    // The parser's message ends with its own zero-based position, which the message above already says better.
    private static string Reason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (cut < 0 || path < cut)) cut = path;
        return cut >= 0 ? message[..cut] : message;
    }

    // The parser keeps both copies of a repeated key and lookups see the last: a designer's edit would vanish silently.
    private static void CheckDuplicateKeys(JsonElement e, string where, string file)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray()) CheckDuplicateKeys(item, $"{where}[{i++}]", file);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        HashSet<string>? seen = null;
        foreach (var p in e.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name))
                throw new ContentException(file, null, null, null, $"the key \"{p.Name}\" is written twice in {(where == "" ? "the top-level object" : where)}");
            CheckDuplicateKeys(p.Value, where == "" ? p.Name : $"{where}.{p.Name}", file);
        }
    }
}
