using System.Runtime.InteropServices;

namespace Blastyard.Engine.Persistence;

/// <summary>
/// Reads a small file of the player's (preferences, window settings, an input script) whole. The path may name a
/// device that never ends, or a pipe that blocks the start for ever until someone writes to it: only a regular file
/// (a link to one is fine) within a size is read, and its type is looked at before it is opened.
/// </summary>
public static class SmallFile
{
    /// <summary>Why the file at <paramref name="path"/> is not one to read, in a few words; null when it is (or when it does not exist).</summary>
    public static string? Problem(string path, long maxBytes)
    {
        var (type, size) = Status(path);
        if (type == FileType.Missing) return null;
        if (type != FileType.Regular) return $"is {Describe(type)}, not a regular file";
        return size > maxBytes ? $"is larger than {Size(maxBytes)}" : null;
    }

    /// <summary>The whole file; an <see cref="IOException"/> saying why when it is not a regular file within <paramref name="maxBytes"/>.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem) throw new IOException($"'{path}' {problem}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Read to the limit only: the file may have been swapped for something else since it was looked at.
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        for (int n; bytes.Length <= maxBytes && (n = stream.Read(chunk, 0, chunk.Length)) > 0;) bytes.Write(chunk, 0, n);
        if (bytes.Length > maxBytes) throw new IOException($"'{path}' is larger than {Size(maxBytes)}");
        return bytes.ToArray();
    }

    /// <summary>
    /// Whether <paramref name="path"/> is a character device (a terminal, /dev/null, /dev/full): writing to one
    /// returns at once, unlike opening a pipe no one reads, and destroys nothing, unlike a disk.
    /// </summary>
    public static bool IsCharacterDevice(string path) => Status(path).Type == FileType.CharacterDevice;

    private enum FileType { Missing, Regular, Folder, Device, CharacterDevice, Pipe, Socket, Other }

    private static string Describe(FileType type) => type switch
    {
        FileType.Folder => "a folder",
        FileType.Device or FileType.CharacterDevice => "a device",
        FileType.Pipe => "a pipe",
        FileType.Socket => "a socket",
        _ => "something else",
    };

    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    private static (FileType Type, long Size) Status(string path)
    {
        if (Directory.Exists(path)) return (FileType.Folder, 0);
        if (!File.Exists(path)) return (FileType.Missing, 0);
        if (OperatingSystem.IsLinux() && LinuxStatus(path) is { } status) return status;
        // Elsewhere devices and pipes do not sit among the player's files; the size limit still holds on reading.
        return (FileType.Regular, new FileInfo(path).Length);
    }

    private static (FileType, long)? LinuxStatus(string path)
    {
        int result;
        StatxData data;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, StatxType | StatxSize, out data);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        var type = (data.Mode & 0xF000) switch
        {
            0x8000 => FileType.Regular,
            0x4000 => FileType.Folder,
            0x2000 => FileType.CharacterDevice,
            0x6000 => FileType.Device,
            0x1000 => FileType.Pipe,
            0xC000 => FileType.Socket,
            _ => FileType.Other,
        };
        return (type, (long)data.Size);
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

    // The kernel's statx record: the same layout on every architecture, unlike stat's.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxData
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxData data);
}
