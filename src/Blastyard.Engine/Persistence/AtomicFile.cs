using System.Text;

namespace Blastyard.Engine.Persistence;

/// <summary>
/// Writes a whole file so that a crash leaves the old file or the new one, never half of one: through a temporary
/// file beside it, flushed to the disk and then renamed over the old. The preferences, the window's settings and the
/// saved levels are all written so.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the file a write goes through before it replaces the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="text"/> as UTF-8; an <see cref="IOException"/> leaves the old file as it was.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), Replace);

    /// <summary>
    /// Writes <paramref name="bytes"/>; <paramref name="replace"/> moves the finished temporary file over the target
    /// (a test makes it fail). An <see cref="IOException"/>, the cause as its inner one, leaves the old file as it was.
    /// </summary>
    internal static void WriteAllBytes(string path, byte[] bytes, Action<string, string> replace)
    {
        var full = Path.GetFullPath(path);
        var tmp = full + TempSuffix;
        try
        {
            // Inside the try: a folder that cannot be made is one more reason the write fails, said the same way.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            replace(tmp, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
            throw new IOException($"could not write '{full}': {e.Message}", e);
        }
    }

    /// <summary>Suffix an old file takes while a set of files replaces it, until every new one is in place.</summary>
    public const string BackupSuffix = ".old";

    /// <summary>
    /// Writes several files that only make sense together (a level's scene and its solutions): every new file is
    /// written and flushed first, then each takes its old one's place, the old ones kept until all are in. A failure
    /// anywhere leaves the old files as they were (those that did not exist stay absent), with an
    /// <see cref="IOException"/> naming the file that failed.
    /// </summary>
    public static void WriteAllTexts(IReadOnlyList<(string Path, string Text)> files) => WriteAllTexts(files, (from, to) => File.Move(from, to, overwrite: true));

    /// <summary><see cref="WriteAllTexts(IReadOnlyList{ValueTuple{string, string}})"/> with the move of a finished file into place given (a test makes it fail).</summary>
    internal static void WriteAllTexts(IReadOnlyList<(string Path, string Text)> files, Action<string, string> move)
    {
        var full = files.Select(f => Path.GetFullPath(f.Path)).ToArray();
        var written = new List<string>();
        var backedUp = new List<int>();
        var placed = new List<int>();
        var current = full.Length > 0 ? full[0] : "";
        try
        {
            for (var i = 0; i < full.Length; i++)
            {
                current = full[i];
                Directory.CreateDirectory(Path.GetDirectoryName(full[i])!);
                var tmp = full[i] + TempSuffix;
                written.Add(tmp);
                using var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(new UTF8Encoding(false).GetBytes(files[i].Text));
                stream.Flush(flushToDisk: true);
            }
            for (var i = 0; i < full.Length; i++)
            {
                current = full[i];
                if (File.Exists(full[i]))
                {
                    move(full[i], full[i] + BackupSuffix);
                    backedUp.Add(i);
                }
                move(full[i] + TempSuffix, full[i]);
                placed.Add(i);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Back as it was: the new files out, the old ones in.
            foreach (var i in placed) TryDelete(full[i]);
            foreach (var i in backedUp) TryMove(full[i] + BackupSuffix, full[i]);
            foreach (var tmp in written) TryDelete(tmp);
            throw new IOException($"could not write '{current}': {e.Message}", e);
        }
        foreach (var i in backedUp) TryDelete(full[i] + BackupSuffix);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write or a clean-up of the folder takes it.
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays under its backup name, where a clean-up of the folder finds it.
        }
    }

    private static void Replace(string tmp, string path) => File.Move(tmp, path, overwrite: true);
}
