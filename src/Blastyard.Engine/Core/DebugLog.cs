namespace Blastyard.Engine.Core;

/// <summary>Severity of a debug log entry.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One entry written to the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's debug log: writes to the console and, when set, a log file; keeps recent entries so tests can read them.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Size at which the log file is started afresh, the old one kept as the previous copy.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    private readonly List<LogEntry> _entries = new();
    private StreamWriter? _file;
    private string? _path;

    /// <summary>Whether entries are echoed to the console (off in tests).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Every entry written since the log was made or last cleared.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Raised for every entry, after it is stored.</summary>
    public event Action<LogEntry>? EntryWritten;

    /// <summary>Size at which the log file is rotated (tests make it small).</summary>
    internal long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Also appends every entry to the given file (its folder is created); past a few megabytes it is rotated.</summary>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Persistence.FileRotation.RotateIfFull(path, MaxFileBytes);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    private void WriteToFile(string line)
    {
        if (_file == null) return;
        _file.WriteLine(line);
        if (_file.BaseStream.Length < MaxFileBytes) return;
        // A player never reads it whole; a game left running for days must not fill the disk.
        try
        {
            _file.Dispose();
            _file = null;
            Persistence.FileRotation.RotateIfFull(_path!, MaxFileBytes);
            _file = new StreamWriter(new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log goes on in memory and on the console.
            _file = null;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        _entries.Add(entry);
        if (_entries.Count > 10_000) _entries.RemoveRange(0, 5_000);
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        if (EchoToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        WriteToFile($"{DateTime.UtcNow:O} {line}");
        EntryWritten?.Invoke(entry);
    }

    /// <summary>True when an entry of the given level holds exactly this message.</summary>
    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    public void Clear() => _entries.Clear();

    public void Dispose() => _file?.Dispose();
}
