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

    /// <summary>Where the one notice goes that the log file cannot be written (standard error unless a test sets it).</summary>
    internal TextWriter? NoticeWriter { get; set; }

    /// <summary>True once the log file could not be written; the log then goes on in memory and on the console only.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>
    /// Also appends every entry to the given file (its folder is created); past a few megabytes it is rotated. A
    /// file that cannot be opened or written (a full disk, a folder without rights) never stops the game.
    /// </summary>
    public void OpenFile(string path)
    {
        CloseFile();
        _path = path;
        FileFailed = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Persistence.FileRotation.RotateIfFull(path, MaxFileBytes);
            _file = Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUpFile(e);
        }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private void WriteToFile(string line)
    {
        if (_file == null) return;
        try
        {
            _file.WriteLine(line);
            if (_file.BaseStream.Length < MaxFileBytes) return;
            // A player never reads it whole; a game left running for days must not fill the disk.
            CloseFile();
            Persistence.FileRotation.RotateIfFull(_path!, MaxFileBytes);
            _file = Open(_path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUpFile(e);
        }
    }

    // The log goes on in memory and on the console; the player hears of it once, not with every entry.
    private void GiveUpFile(Exception e)
    {
        CloseFile();
        if (FileFailed) return;
        FileFailed = true;
        try
        {
            (NoticeWriter ?? Console.Error).WriteLine($"Blastyard: the log file '{_path}' cannot be written ({e.Message}); the log goes on without it.");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    // A writer whose last line did not reach the disk would try again while closing, and fail the same way.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file == null) return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { file.BaseStream.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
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

    public void Dispose() => CloseFile();
}
