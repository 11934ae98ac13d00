using System.Text.Json;

namespace Blastyard.Engine.Content;

/// <summary>Reads content files as JSON with comments and trailing commas allowed, as designers write them.</summary>
public static class ContentFile
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a file; a syntax error names the file, line and position.</summary>
    public static JsonDocument Parse(string path, string displayName)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, null, null, null, $"cannot be read: {e.Message}", e);
        }
        return ParseText(text, displayName);
    }

    public static JsonDocument ParseText(string text, string displayName)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var col = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(displayName, null, null, null, $"is not valid JSON at line {line}, position {col}: {e.Message}", e);
        }
    }
}
