using Blastyard.Engine.Core;

namespace Blastyard.Engine.Persistence;

/// <summary>
/// Persistent integer preferences kept in one file; every write is atomic.
/// <para>Loaded once when made; reads come from memory, and every change goes to disk at once through a
/// temporary file that is flushed and then renamed over the old one, so a crash leaves the old store or the
/// new one, never a broken one. Main-thread only.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>Suffix of the file a write goes through before it replaces the store.</summary>
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>A damaged store is kept next to the good one under this suffix plus a UTC timestamp.</summary>
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>Largest preferences file that is read: a few hundred values take a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly Action<string, string> _moveAside;
    private readonly string? _tempPath;
    private bool _diskEnabled;
    private bool _unsaved;
    private bool _writeFailing;

    public PreferenceStore(string? filePath, DebugLog log) : this(filePath, log, null) { }

    /// <summary>Tests pass <paramref name="moveAside"/> to make setting a damaged file aside fail.</summary>
    internal PreferenceStore(string? filePath, DebugLog log, Action<string, string>? moveAside)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _moveAside = moveAside ?? File.Move;
        if (filePath == null) return;

        FilePath = Path.GetFullPath(filePath);
        _tempPath = FilePath + TempSuffix;
        _diskEnabled = true;
        Load();
    }

    /// <summary>The file that holds the store; null keeps it in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why the store's changes are not reaching the disk (the last write's error), while that lasts; null otherwise.</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>Whether changes reach the disk; false in memory or after the store could not be set aside.</summary>
    public bool IsPersistent => _diskEnabled;

    /// <summary>Replaces the store file with the written temporary file; tests swap it to fail the rename.</summary>
    internal Action<string, string> ReplaceFile { get; set; } = static (tmp, path) => File.Move(tmp, path, overwrite: true);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value && !_unsaved) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Sets several values in one write, so a crash leaves either all of them old or all of them new.</summary>
    public void SetInts(params (string Key, int Value)[] values)
    {
        var changed = _unsaved;
        foreach (var (key, value) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_values.TryGetValue(key, out var old) && old == value) continue;
            _values[key] = value;
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>Raised after each write has reached the disk (one per change, one per <see cref="SetInts"/>).</summary>
    public event Action? Saved;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key) && !_unsaved) return;
        Save();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && !_unsaved) return;
        _values.Clear();
        Save();
    }

    /// <summary>Every key and value, in name order (for tools and the debug overlay).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    // Nothing is buffered: every change is already on disk.
    public void Dispose() { }

    private void Load()
    {
        var path = FilePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // The rename is the commit point, so a temp file left by a crash never became the store.
        try
        {
            if (File.Exists(_tempPath)) File.Delete(_tempPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences: could not remove the unfinished write '{_tempPath}': {e.Message}");
        }

        if (!File.Exists(path)) return;

        string? problem;
        var odd = new List<string>();
        var dropped = new List<string>();
        try
        {
            problem = SmallFile.Problem(path, MaxFileBytes) is { } notAFile
                ? "it " + notAFile
                : PreferenceFileFormat.Parse(SmallFile.Read(path, MaxFileBytes), _values, odd, dropped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
        }
        if (problem == null)
        {
            foreach (var line in odd) _log.Warning($"Preferences file '{path}': {line}.");
            if (dropped.Count > 0) KeepCopyOfDropped(path, dropped);
            _log.Info($"Preferences: {_values.Count} values from '{path}'");
            return;
        }

        _values.Clear();
        SetAside(path, problem);
    }

    // The values left out are gone from the next save; a copy of the file as it was keeps them for whoever looks.
    private void KeepCopyOfDropped(string path, List<string> dropped)
    {
        string kept;
        var copied = false;
        try
        {
            kept = FreeAsidePath(path);
            File.Copy(path, kept);
            copied = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"nowhere ({e.Message})";
        }
        foreach (var line in dropped)
            _log.Warning($"Preferences file '{path}': {line}; that value is left out and the rest are kept (the file as it was is kept as '{kept}').");
        // Written back without them once the copy is safe, so the next start neither warns nor copies again.
        if (copied) Save();
    }

    private void SetAside(string path, string problem)
    {
        string aside;
        try
        {
            aside = FreeAsidePath(path);
            _moveAside(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving would replace the only copy of the player's data; keep it and stay in memory instead.
            _diskEnabled = false;
            _log.Warning($"Preferences file '{path}' is damaged: {problem}. Using defaults; it could not be moved aside " +
                         $"({e.Message}), so it is left as it is and changes this session are not saved.");
            return;
        }
        _log.Warning($"Preferences file '{path}' is damaged: {problem}. Using defaults; the file was kept as '{aside}'.");
    }

    private static string FreeAsidePath(string path)
    {
        var stem = path + CorruptSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = stem;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }

    private void Save()
    {
        if (!_diskEnabled) return;
        var path = FilePath!;
        try
        {
            AtomicFile.WriteAllBytes(path, PreferenceFileFormat.Write(_values), ReplaceFile);
        }
        catch (IOException e)
        {
            var reason = (e.InnerException ?? e).Message;
            _unsaved = true;
            // One warning when saving starts failing, not one per change.
            if (!_writeFailing) _log.Warning($"Preferences: could not save '{path}' ({reason}); the change is kept for this session.");
            _writeFailing = true;
            SaveFailure = reason;
            return;
        }
        _unsaved = false;
        if (_writeFailing) _log.Info($"Preferences: saving '{path}' works again.");
        _writeFailing = false;
        SaveFailure = null;
        Saved?.Invoke();
    }
}
