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

    private static void Replace(string tmp, string path) => File.Move(tmp, path, overwrite: true);
}
