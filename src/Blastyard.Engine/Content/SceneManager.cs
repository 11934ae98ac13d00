using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Content;

/// <summary>
/// The scene list (one data file, "scenes.json", in the content folder) and scene loading. Loading a scene
/// replaces the loaded scene; objects kept across scene loads stay.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene list file in the content folder.</summary>
    public const string SceneListFile = "scenes.json";

    private readonly GameEngine _engine;
    private readonly List<string> _scenes = new();
    // Scenes that are no content files: a file elsewhere on the disk (a player's own level) or text made in play.
    private readonly Dictionary<int, string> _files = new();
    private readonly Dictionary<int, string> _texts = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Task? _warmUp;
    private bool _warmUpReported;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        if (engine.Options.ContentRoot != null) ReadSceneList(engine.Options.ContentRoot);
    }

    /// <summary>Number of scenes in the build.</summary>
    public int SceneCount => _scenes.Count;

    /// <summary>Index of the scene loaded last, or −1.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>
    /// True while the objects of a scene that is going away are being destroyed (a scene switch, or the engine
    /// shutting down), so their destruction call-ins can tell that from a destruction in play.
    /// </summary>
    public bool IsUnloadingScene { get; internal set; }

    /// <summary>Raised after a scene has replaced the previous one, with its index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised when a load the game asked for could not be made of its file, with what was wrong (live editing shows it).</summary>
    public event Action<int, ContentException>? SceneLoadFailed;

    public string ScenePath(int index) => _scenes[index];

    private void ReadSceneList(string root)
    {
        var file = Path.Combine(root, SceneListFile);
        if (!File.Exists(file)) return;
        using var doc = ContentFile.Parse(file, SceneListFile);
        ContentException Bad(string? field, string problem) => new(SceneListFile, null, null, field, problem);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Bad(null, "expected { \"scenes\": [ \"path\", ... ] }");
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Name is not ("scenes" or "layers"))
                throw Bad(p.Name, $"unknown key \"{p.Name}\" (expected scenes and layers)");
        var i = 0;
        foreach (var s in list.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw Bad($"scenes[{i}]", $"expected a scene path text, found {s.ValueKind.ToString().ToLowerInvariant()}");
            var path = s.GetString()!;
            // The same rule as templates: a scene list names files of the game's content, nothing else on the disk.
            if (ContentPath.Resolve(root, path, out var problem) == null) throw Bad($"scenes[{i}]", $"the scene path \"{path}\" {problem}");
            _scenes.Add(path);
            i++;
        }
        if (!doc.RootElement.TryGetProperty("layers", out var layers)) return;
        if (layers.ValueKind != JsonValueKind.Object) throw Bad("layers", "expected an object of layer numbers to names, e.g. { \"8\": \"Bombs\" }");
        foreach (var l in layers.EnumerateObject())
        {
            if (!int.TryParse(l.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) || index > 31)
                throw Bad($"layers.{l.Name}", "layer keys are numbers from 0 to 31");
            if (l.Value.ValueKind != JsonValueKind.String || l.Value.GetString()!.Length == 0)
                throw Bad($"layers.{l.Name}", "expected a layer name text");
            _engine.Layers.Define(index, l.Value.GetString()!);
        }
    }

    /// <summary>Adds a scene to the list in code (tools and tests).</summary>
    public int AddScene(string path)
    {
        _scenes.Add(path);
        return _scenes.Count - 1;
    }

    /// <summary>
    /// Adds a scene file from outside the content folder (a level the player saved); its templates still come from
    /// the content folder. Errors name the file by its full path. Adding the same file again gives its first index.
    /// </summary>
    public int AddSceneFile(string fullPath)
    {
        var path = Path.GetFullPath(fullPath);
        foreach (var (i, f) in _files)
            if (string.Equals(f, path, StringComparison.Ordinal)) return i;
        var index = AddScene(path);
        _files[index] = path;
        return index;
    }

    /// <summary>A scene made in play under <paramref name="name"/> (a level being built): added once, its text replaced on later calls.</summary>
    public int PutSceneText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var (i, _) in _texts)
            if (_scenes[i] == name)
            {
                _texts[i] = text;
                return i;
            }
        var index = AddScene(name);
        _texts[index] = text;
        return index;
    }

    /// <summary>
    /// Builds a scene's objects without bringing them to life, hands them to <paramref name="read"/>, and destroys
    /// them: a file is checked and read as a load would, with the same errors, and the running scene is untouched.
    /// </summary>
    public void Inspect(int index, Action<IReadOnlyList<SceneObject>> read)
    {
        using var doc = ParseScene(index);
        var built = new SceneBuilder(_engine, _scenes[index]).BuildSceneDeferred(doc.RootElement);
        try
        {
            read(built);
        }
        finally
        {
            foreach (var o in built) _engine.DestroyNow(o);
        }
    }

    /// <summary>Loads a scene at once, now, replacing the current one. Errors throw and leave the current scene.</summary>
    public void LoadNow(int index)
    {
        var doc = ParseScene(index);
        using (doc) Switch(index, doc);
    }

    /// <summary>A blocking load: the scene is read now and replaces the current one at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int index)
    {
        var op = new SceneLoadOperation(index);
        try
        {
            op.Parse = Task.FromResult(ParseScene(index));
        }
        catch (ContentException e)
        {
            Fail(op, e.Message, e);
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>A background load: the file is read on a worker; the switch happens at the end of a later frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation(index);
        if (index < 0 || index >= _scenes.Count)
        {
            Fail(op, $"scene index {index} is outside the scene list (0 to {_scenes.Count - 1})");
            return op;
        }
        op.Parse = Task.Run(() => ParseScene(index));
        op.WarmsUp = true;
        _pending.Add(op);
        return op;
    }

    private void Fail(SceneLoadOperation op, string message, ContentException? fault = null)
    {
        op.Error = message;
        op.IsDone = true;
        _engine.Log.Error($"Scene load failed: {message}");
        if (fault != null) SceneLoadFailed?.Invoke(op.SceneIndex, fault);
    }

    private JsonDocument ParseScene(int index)
    {
        if (index < 0 || index >= _scenes.Count)
            throw new ContentException(SceneListFile, null, null, null, $"scene index {index} is outside the scene list (0 to {_scenes.Count - 1})");
        var rel = _scenes[index];
        if (_texts.TryGetValue(index, out var text)) return ContentFile.ParseText(text, rel);
        if (_files.ContainsKey(index)) return ContentFile.Parse(rel, rel);
        var root = _engine.Options.ContentRoot ?? throw new ContentException(rel, null, null, null, "the engine has no content folder");
        var file = ContentPath.Resolve(root, rel, out var problem) ?? throw new ContentException(rel, null, null, null, $"the scene path {problem}");
        return ContentFile.Parse(file, rel);
    }

    /// <summary>
    /// Starts the physics warm-up on a worker thread (once per engine; a background load of a level starts it by
    /// itself once the level is in). For hosts that load a level at once.
    /// </summary>
    public void StartWarmUp()
    {
        if (_warmUp != null) return;
        if (!_engine.Options.WaitForSceneReads)
        {
            _warmUp = Task.Run(DemolitionWarmUp.RunOffMainThread);
            return;
        }
        // A run that must repeat exactly cannot have the warm-up's simulation come between its own steps at moments
        // set by the machine's speed: what the level's simulation then finds in the shared pools would differ. Here
        // it runs at once, in this frame.
        try
        {
            DemolitionWarmUp.Run(_engine.Physics);
            _warmUp = Task.CompletedTask;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _warmUp = Task.FromException(e);
        }
    }

    /// <summary>The warm-up started for this engine, if any (a benchmark waits for it, as a player's placing does).</summary>
    internal Task? WarmUpTask => _warmUp;

    /// <summary>Called at the end of every frame: finished loads replace the scene, in the order they were asked for.</summary>
    internal void ApplyPendingSwitch()
    {
        if (_warmUp is { IsFaulted: true } && !_warmUpReported)
        {
            _warmUpReported = true;
            _engine.Log.Warning($"The physics warm-up failed; the first blast may stutter: {_warmUp.Exception!.InnerException?.Message}");
        }
        if (_engine.Options.WaitForSceneReads) WaitForPendingReads();
        while (_pending.Count > 0 && _pending[0].Parse!.IsCompleted)
        {
            var op = _pending[0];
            _pending.RemoveAt(0);
            if (op.Parse!.IsFaulted)
            {
                var inner = op.Parse.Exception!.InnerException;
                Fail(op, inner?.Message ?? op.Parse.Exception.Message, inner as ContentException);
                continue;
            }
            using var doc = op.Parse.Result;
            try
            {
                Switch(op.SceneIndex, doc);
                op.IsDone = true;
                // A level has come: its first blast should not pay for compiling the blast's code. The rehearsal
                // starts once the level is in (so it takes nothing from the frames before) and runs while the
                // player looks at it.
                if (op.WarmsUp)
                {
                    _engine.Collections.AfterLevelLoad();
                    StartWarmUp();
                }
            }
            catch (ContentException e)
            {
                Fail(op, e.Message, e);
            }
        }
    }

    /// <summary>Waits for background loads to finish reading (tests and the headless host use it to stay deterministic).</summary>
    public void WaitForPendingReads()
    {
        // Waits without throwing: a failed read is reported by the switch, as any other broken scene.
        foreach (var op in _pending)
            ((IAsyncResult?)op.Parse)?.AsyncWaitHandle.WaitOne();
    }

    private void Switch(int index, JsonDocument doc)
    {
        // Build first, so a broken scene leaves the current one untouched.
        var builder = new SceneBuilder(_engine, _scenes[index]);
        var keep = _engine.RootObjects.Where(r => !r.SurvivesSceneLoads).ToList();
        var built = builder.BuildSceneDeferred(doc.RootElement);
        IsUnloadingScene = true;
        try
        {
            foreach (var r in keep) _engine.DestroyNow(r);
        }
        finally
        {
            IsUnloadingScene = false;
        }
        ActiveSceneIndex = index;
        var queued = _engine.DestroyQueueLength;
        builder.Activate(built);
        // What the new objects destroyed on creation (a second copy of a kept service, say) goes now, before it
        // can run a first frame: the switch happens at a frame's end, and the next end would come too late.
        _engine.DestroyQueuedFrom(queued);
        SceneLoaded?.Invoke(index);
    }
}
