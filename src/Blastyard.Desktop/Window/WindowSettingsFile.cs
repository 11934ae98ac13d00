using System.Globalization;
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;

namespace Blastyard.Desktop.Window;

/// <summary>
/// Reads and writes <c>window.json</c> in the data folder. A damaged file is set aside with a warning that says what
/// is wrong, and the default window is used; writes go through a temporary file so a crash never leaves half a file.
/// </summary>
internal static class WindowSettingsFile
{
    public const string FileName = "window.json";

    private const string CorruptSuffix = ".corrupt-";

    /// <summary>Largest file that is read: a window's size and place take a hundred bytes.</summary>
    internal const long MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// The settings in the data folder, or null when there is none or it is damaged; the warning (or null) says what
    /// was wrong, for the log that does not exist yet when the window opens.
    /// </summary>
    public static (WindowSettings? Settings, string? Warning) Load(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        string text;
        try
        {
            if (!File.Exists(path)) return (null, null);
            if (SmallFile.Problem(path, MaxFileBytes) is { } notAFile) return (null, Damaged(path, "it " + notAFile));
            text = new System.Text.UTF8Encoding(false).GetString(SmallFile.Read(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"Window settings '{path}' cannot be read ({e.Message}); using the default window.");
        }
        var (settings, problem) = Parse(text);
        return problem == null ? (settings, null) : (null, Damaged(path, problem));
    }

    /// <summary>Sets the file aside and says so.</summary>
    private static string Damaged(string path, string problem)
    {
        var kept = SetAside(path);
        return $"Window settings '{path}' are damaged: {problem}. Using the default window" +
               (kept != null ? $"; the file was kept as '{kept}'." : ".");
    }

    /// <summary>Writes the settings; a failure is logged, never thrown (the window is only a convenience).</summary>
    public static void Save(string dataDirectory, WindowSettings settings, DebugLog log)
    {
        var path = PathIn(dataDirectory);
        try
        {
            AtomicFile.WriteAllText(path, Format(settings));
        }
        catch (IOException e)
        {
            log.Warning($"Window settings could not be saved to '{path}' ({(e.InnerException ?? e).Message}).");
        }
    }

    public static string Format(WindowSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", s.Width);
            w.WriteNumber("height", s.Height);
            if (s.X is { } x) w.WriteNumber("x", x);
            if (s.Y is { } y) w.WriteNumber("y", y);
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The settings in a file's text, or what is wrong with it.</summary>
    public static (WindowSettings? Settings, string? Problem) Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, "it is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ParseOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            return (null, $"it is not valid JSON{where}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "expected an object like { \"width\": 540, \"height\": 960 }");
            string? problem = null;
            var width = Whole(root, "width", WindowSettings.MinimumSize, WindowSettings.MaximumSize, required: true, ref problem);
            var height = Whole(root, "height", WindowSettings.MinimumSize, WindowSettings.MaximumSize, required: true, ref problem);
            var x = Whole(root, "x", -WindowSettings.MaximumOffset, WindowSettings.MaximumOffset, required: false, ref problem);
            var y = Whole(root, "y", -WindowSettings.MaximumOffset, WindowSettings.MaximumOffset, required: false, ref problem);
            var fullScreen = false;
            if (root.TryGetProperty("fullScreen", out var fs))
            {
                if (fs.ValueKind is JsonValueKind.True or JsonValueKind.False) fullScreen = fs.GetBoolean();
                else problem ??= $"'fullScreen' holds {fs.GetRawText()}, expected true or false";
            }
            if (problem == null && (x == null) != (y == null)) problem = "'x' and 'y' go together; only one of them is given";
            if (problem != null) return (null, problem);
            return (new WindowSettings(width!.Value, height!.Value, x, y, fullScreen), null);
        }
    }

    private static int? Whole(JsonElement root, string name, int min, int max, bool required, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            if (required) problem ??= $"'{name}' is missing";
            return null;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max) return n;
        problem ??= $"'{name}' holds {v.GetRawText()}, expected a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    private static string? SetAside(string path)
    {
        try
        {
            var stem = path + CorruptSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var aside = stem;
            for (var n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
