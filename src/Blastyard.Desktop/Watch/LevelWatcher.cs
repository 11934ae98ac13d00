using System.Text.Json;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;

namespace Blastyard.Desktop.Watch;

/// <summary>
/// Live level editing (--watch): reloads the current level scene when its file, or a template it uses, changes on
/// disk. A version that does not load leaves the running level as it was and is kept as <see cref="Error"/> until a
/// good version is saved; a good one is handed to the game, which starts the level again. Only files inside the
/// content folder are watched. Call <see cref="Poll"/> between frames.
/// </summary>
internal sealed class LevelWatcher
{
    /// <summary>How often the files are looked at; a change is reloaded at the first look that finds no newer one.</summary>
    public const double PollSeconds = 0.25;

    private readonly GameEngine _engine;
    private readonly string _root;
    private readonly Dictionary<string, (DateTime Written, long Length)> _stamps = new(StringComparer.Ordinal);
    private HashSet<string> _uses = new(StringComparer.Ordinal);
    private int _scene = -1;
    private int _active = -1;
    private double _lastPoll = double.NegativeInfinity;
    private bool _changePending;
    private bool _warnedOutside;

    public LevelWatcher(GameEngine engine)
    {
        _engine = engine;
        var root = engine.Resources.Root ?? throw new InvalidOperationException("--watch needs a content folder.");
        _root = Path.GetFullPath(root);
        TakeStamps();
        engine.Scenes.SceneLoadFailed += OnLoadFailed;
    }

    /// <summary>The game could not load a level (the first one, or the next): watch it and show why, until it loads.</summary>
    private void OnLoadFailed(int scene, ContentException error)
    {
        if (scene <= 0) return;
        _scene = scene;
        _uses = FilesUsedBy(scene);
        _changePending = false;
        Error = error;
        TakeStamps();
    }

    /// <summary>Why the last saved version does not load; null while the running level is the one on disk.</summary>
    public ContentException? Error { get; private set; }

    /// <summary>Good reloads so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>The files of the watched level: its scene and every template it names, directly or through another.</summary>
    public IReadOnlyCollection<string> WatchedFiles => _uses;

    /// <summary>Looks for changes at most every <see cref="PollSeconds"/>; <paramref name="now"/> is in seconds.</summary>
    public void Poll(double now)
    {
        if (now - _lastPoll < PollSeconds) return;
        _lastPoll = now;

        var scene = _engine.Scenes.ActiveSceneIndex;
        if (scene != _active)
        {
            // The game moved on to another level (or this is the first look): watch that one from now on.
            _active = scene;
            if (Error != null && scene <= 0) return;
            _scene = scene;
            _changePending = false;
            Error = null;
            _uses = FilesUsedBy(scene);
            TakeStamps();
            return;
        }
        if (_uses.Count == 0) return;

        var changed = TakeStamps();
        // While the level is broken any save may be the fix (a template it names may only now exist).
        if (changed.Count > 0 && (Error != null || changed.Any(_uses.Contains)))
        {
            foreach (var file in changed)
                if (_engine.Resources.PathOfFile(file) is { } template) _engine.Resources.Forget(template);
            // Wait for one quiet look, so a file an editor writes in several goes is read whole.
            _changePending = true;
            return;
        }
        if (changed.Count == 0 && _changePending)
        {
            _changePending = false;
            Reload();
        }
    }

    private void Reload()
    {
        var file = _engine.Scenes.ScenePath(_scene);
        try
        {
            PelvarLevel.ReloadNow(_engine, _scene);
        }
        catch (ContentException e)
        {
            Fail(file, e);
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A value the loader let through that a component could not take: still the file's fault, not the game's.
            Fail(file, new ContentException(file, null, null, null, $"{e.GetType().Name}: {e.Message}", e));
            return;
        }
        Error = null;
        Reloads++;
        _uses = FilesUsedBy(_scene);
        _engine.Log.Info($"--watch: {file} reloaded.");
    }

    private void Fail(string file, ContentException e)
    {
        Error = e;
        _engine.Log.Warning($"--watch: {file} does not load; the level runs on as it was. {e.Message}");
    }

    /// <summary>The scene file and, through every text in it that names a template, the templates it uses.</summary>
    private HashSet<string> FilesUsedBy(int scene)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        // The start-up scene is not a level, and reloading it would start the game's services a second time.
        if (scene <= 0) return files;
        var sceneFile = Path.GetFullPath(Path.Combine(_root, _engine.Scenes.ScenePath(scene)));
        if (!IsInside(sceneFile))
        {
            if (!_warnedOutside) _engine.Log.Warning($"--watch: {sceneFile} lies outside the content folder {_root}; it is not watched.");
            _warnedOutside = true;
            return files;
        }
        files.Add(sceneFile);
        var queue = new Queue<string>([sceneFile]);
        while (queue.TryDequeue(out var file))
        {
            JsonDocument doc;
            try
            {
                doc = ContentFile.Parse(file, file);
            }
            catch (ContentException)
            {
                // A broken file is still watched; what it names is found once it reads again.
                continue;
            }
            using (doc)
                foreach (var text in Texts(doc.RootElement))
                {
                    // Resource paths never leave the content folder: the store refuses ".." and rooted paths.
                    if (_engine.Resources.FileOf(text) is not { } t || !File.Exists(t)) continue;
                    var full = Path.GetFullPath(t);
                    if (IsInside(full) && files.Add(full)) queue.Enqueue(full);
                }
        }
        return files;
    }

    private static IEnumerable<string> Texts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (e.GetString() is { Length: > 0 and < 260 } text) yield return text;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Texts(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Texts(item)) yield return s;
                break;
        }
    }

    private bool IsInside(string full) => full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Notes every content file's size and write time; gives the files that changed, appeared or went.</summary>
    private List<string> TakeStamps()
    {
        var changed = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return changed;
        }
        foreach (var f in files)
        {
            (DateTime, long) stamp;
            try
            {
                var info = new FileInfo(f);
                stamp = (info.LastWriteTimeUtc, info.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            seen.Add(f);
            if (!_stamps.TryGetValue(f, out var old) || old != stamp) changed.Add(f);
            _stamps[f] = stamp;
        }
        foreach (var gone in _stamps.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            _stamps.Remove(gone);
            changed.Add(gone);
        }
        return changed;
    }
}
