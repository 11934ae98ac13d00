namespace Blastyard.Engine.Content;

/// <summary>
/// Paths that content files write (scene list entries, template paths): relative to the content folder,
/// "/"-separated, and never leading out of it.
/// </summary>
internal static class ContentPath
{
    /// <summary>The file a content path names under <paramref name="root"/>, or null with the reason it is refused.</summary>
    public static string? Resolve(string root, string relative, out string? problem)
    {
        problem = null;
        if (relative.Length == 0) problem = "is empty";
        else if (relative.Any(char.IsControl)) problem = "holds a control character";
        else if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\')) problem = "is absolute; content paths are relative to the content folder";
        else if (relative.Split('/', '\\').Any(part => part == "..")) problem = "leads out of the content folder (\"..\")";
        if (problem != null) return null;

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            problem = "leads out of the content folder";
            return null;
        }
        return full;
    }
}
