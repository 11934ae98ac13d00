namespace Blastyard.Desktop.Cli;

/// <summary>Whether a path named on the command line can be used as asked, and if not, why, in a few words.</summary>
internal static class PathCheck
{
    public static string? Problem(PathKind kind, string path, string? extension = null)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a usable path ({e.Message})";
        }
        try
        {
            return kind switch
            {
                PathKind.Folder => FolderProblem(full),
                PathKind.InputFile => InputProblem(full),
                PathKind.OutputFile => OutputProblem(full, extension),
                PathKind.ContentFolder => ContentProblem(full),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e);
        }
    }

    private static string? FolderProblem(string full)
    {
        if (File.Exists(full)) return "is a file, not a folder";
        if (BlockedAncestor(full) is { } file) return $"lies under '{file}', which is a file";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be made: {Reason(e)}";
        }
        // A folder that exists but refuses files would lose every save of the session.
        var probe = Path.Combine(full, $".blastyard-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe is ours, not the player's: its name would only puzzle.
            return e is UnauthorizedAccessException || !e.Message.Contains(probe, StringComparison.Ordinal)
                ? $"cannot be written to: {Reason(e)}"
                : "cannot be written to: no file can be made in it";
        }
        return null;
    }

    private static string? ContentProblem(string full)
    {
        if (File.Exists(full)) return "is a file, not a folder";
        if (!Directory.Exists(full)) return "does not exist";
        var list = Engine.Content.SceneManager.SceneListFile;
        return File.Exists(Path.Combine(full, list)) ? null : $"is not a content folder (it has no {list})";
    }

    private static string? InputProblem(string full)
    {
        if (Directory.Exists(full)) return "is a folder, not a file";
        if (!File.Exists(full)) return "does not exist";
        // Opening a pipe would wait for a writer for ever; the size is the script's own check.
        if (Engine.Persistence.SmallFile.Problem(full, long.MaxValue) is { } notAFile) return notAFile;
        using (new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
        return null;
    }

    private static string? OutputProblem(string full, string? extension)
    {
        if (extension != null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return $"needs to end in {extension}";
        if (Directory.Exists(full)) return "is a folder, not a file";
        var folder = Path.GetDirectoryName(full)!;
        if (File.Exists(folder)) return $"lies under '{folder}', which is a file";
        if (BlockedAncestor(folder) is { } file) return $"lies under '{file}', which is a file";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be made: {Reason(e)}";
        }
        var existed = File.Exists(full);
        // Opened for writing, a pipe waits for a reader for ever and a disk takes whatever it is given over its data.
        // A terminal or /dev/null is fine: writes to it return at once.
        if (existed && !Engine.Persistence.SmallFile.IsCharacterDevice(full) && Engine.Persistence.SmallFile.Problem(full, long.MaxValue) is { } notAFile)
            return notAFile;
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written: {Reason(e)}";
        }
        if (!existed) File.Delete(full);
        return null;
    }

    /// <summary>The nearest existing ancestor when it is a file (so nothing can be made below it), or null.</summary>
    private static string? BlockedAncestor(string full)
    {
        for (var p = Path.GetDirectoryName(full); p != null; p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };
}
