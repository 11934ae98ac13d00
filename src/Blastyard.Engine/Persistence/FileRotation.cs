namespace Blastyard.Engine.Persistence;

/// <summary>
/// Keeps a file that only ever grows (a log) to a size: past it, the file becomes the one previous copy
/// (name + <see cref="PreviousSuffix"/>, replacing an older one) and a new file starts.
/// </summary>
public static class FileRotation
{
    /// <summary>Suffix of the previous copy kept next to a rotated file.</summary>
    public const string PreviousSuffix = ".1";

    /// <summary>Moves the file aside when it has reached <paramref name="maxBytes"/>; true when it did.</summary>
    public static bool RotateIfFull(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < maxBytes) return false;
        File.Move(path, path + PreviousSuffix, overwrite: true);
        return true;
    }
}
