namespace Blastyard.Desktop.Cli;

/// <summary>An output the command line asked for (a UI dump, a screenshot): one that cannot be written is said in one line.</summary>
internal static class OutputFile
{
    /// <summary>Writes <paramref name="file"/> with <paramref name="write"/>; false, after one line on standard error, when it could not be written.</summary>
    public static bool TryWrite(string option, string file, Action<string> write)
    {
        try
        {
            write(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
            Console.Error.WriteLine($"Blastyard: {option}: '{file}' could not be written: {reason}");
            return false;
        }
    }
}
