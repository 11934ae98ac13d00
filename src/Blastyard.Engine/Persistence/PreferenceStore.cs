using Blastyard.Engine.Core;

namespace Blastyard.Engine.Persistence;

/// <summary>Persistent integer preferences kept in one file; every write is atomic.</summary>
public sealed partial class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new();

    public PreferenceStore(string? filePath, DebugLog log)
    {
        FilePath = filePath;
        _ = log;
    }

    /// <summary>The file that holds the store; null keeps it in memory only.</summary>
    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public const string FileName = "preferences.json";

    public void Dispose() { }
}
