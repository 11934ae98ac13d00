using Blastyard.Desktop.Cli;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game;

namespace Blastyard.Desktop.Hosting;

/// <summary>What the windowed and the headless host share: making the engine and loading the first scene.</summary>
internal static class HostSetup
{
    /// <summary>The seed of every headless run's random numbers.</summary>
    public const int HeadlessRandomSeed = 1;

    public static GameEngine CreateEngine(DesktopOptions options, IClock clock, bool multithreadedPhysics) =>
        GameBootstrap.CreateEngine(new EngineOptions
        {
            DataDirectory = DataFolder.Resolve(options.DataDirectory),
            ContentRoot = options.ContentDirectory == null ? null : Path.GetFullPath(options.ContentDirectory),
            Clock = clock,
            MultithreadedPhysics = multithreadedPhysics,
            DeterministicPhysics = clock is ManualClock,
            // Headless runs step a manual clock and should give the same frames every time: the cluster bomb's
            // spread and every other draw come from the same seed too.
            WaitForSceneReads = clock is ManualClock,
            RandomSeed = clock is ManualClock ? HeadlessRandomSeed : null,
            // In the window a collection in the middle of a collapse is a visible stutter; headless runs don't care.
            CollectAtQuietMoments = clock is not ManualClock,
            ComponentAssemblies = [typeof(HostSetup).Assembly],
        });

    /// <summary>
    /// Loads the start-up scene, which goes on to the stored level; or, for a level named on the command line, the
    /// start-up scene with that level made the current one; or a scene outside the levels (the sandbox) alone; or,
    /// for "--build", the start-up scene and then build mode.
    /// </summary>
    public static void Start(GameEngine engine, string? sceneName, bool debug = false, string? build = null)
    {
        GameBootstrap.DebugBuild = debug;
        if (build != null)
        {
            // Build mode opens once the start-up scene has brought its level in, on the named level's buildings.
            var from = build.Length == 0 ? -1 : FindLevel(engine, build);
            GameBootstrap.Start(engine);
            Game.Build.BuildSession.Instance?.BuildOnStart(from);
            return;
        }
        if (sceneName == null)
        {
            GameBootstrap.Start(engine);
            return;
        }
        // Scenes found outside the list are appended to it; they are no levels of the cycle.
        var listed = engine.Scenes.SceneCount;
        var index = FindScene(engine, sceneName);
        if (index >= 1 && index < listed) GameBootstrap.StartAtLevel(engine, index);
        else
        {
            engine.Scenes.LoadNow(index);
            // Loaded at once, not in the background (the sandbox): its first blast still wants the warm-up.
            engine.Scenes.StartWarmUp();
        }
    }

    /// <summary>A scene of the list by file name (e.g. "Level02"), or a scene file under Content/Scenes outside the list (e.g. "sandbox").</summary>
    internal static int FindScene(GameEngine engine, string name, string option = "--scene")
    {
        var listed = Enumerable.Range(0, engine.Scenes.SceneCount).Select(engine.Scenes.ScenePath).ToList();
        var (index, outside) = Resolve(listed, engine.Resources.Root, name, option);
        return outside == null ? index : engine.Scenes.AddScene("Scenes/" + Path.GetFileName(outside));
    }

    /// <summary>A level of the list by file name, for build mode to start from its buildings.</summary>
    private static int FindLevel(GameEngine engine, string name)
    {
        var listed = Enumerable.Range(0, engine.Scenes.SceneCount).Select(engine.Scenes.ScenePath).ToList();
        return Resolve(listed, engine.Resources.Root, name, "--build", levelsOnly: true).Index;
    }

    /// <summary>
    /// The names of <c>--scene</c> and <c>--build</c> checked against the content's scene list before anything
    /// opens, so a wrong name is one line and no window, preferences or log come first. A list that does not read
    /// is left to the engine, which names what is wrong with it.
    /// </summary>
    public static void CheckSceneNames(DesktopOptions options)
    {
        if (options.Scene == null && string.IsNullOrEmpty(options.Build)) return;
        var root = options.ContentDirectory == null ? GameBootstrap.ContentRoot : Path.GetFullPath(options.ContentDirectory);
        List<string> listed;
        try
        {
            using var doc = ContentFile.Parse(Path.Combine(root, SceneManager.SceneListFile), SceneManager.SceneListFile);
            listed = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        }
        catch (Exception e) when (e is ContentException or KeyNotFoundException or InvalidOperationException)
        {
            return;
        }
        if (options.Scene != null) Resolve(listed, root, options.Scene, "--scene");
        if (!string.IsNullOrEmpty(options.Build)) Resolve(listed, root, options.Build, "--build", levelsOnly: true);
    }

    private static string Short(string path)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? file[..^".scene.json".Length] : file;
    }

    /// <summary>
    /// Where a name points: its index in the list, or (index -1) a scene file under Content/Scenes outside it. With
    /// <paramref name="levelsOnly"/> only the levels of the list count: build mode starts from a level's buildings,
    /// and the start-up scene or build mode's own lot has none.
    /// </summary>
    private static (int Index, string? Outside) Resolve(IReadOnlyList<string> listed, string? root, string name, string option, bool levelsOnly = false)
    {
        for (var i = levelsOnly ? 1 : 0; i < listed.Count; i++)
            if (string.Equals(Short(listed[i]), name, StringComparison.OrdinalIgnoreCase)) return (i, null);
        if (levelsOnly)
        {
            var levels = string.Join(", ", listed.Skip(1).Select(Short));
            throw new SceneNotFoundException($"{option}: '{name}' is no level; build mode starts on a level's buildings (levels: {levels}) or, with no name, on an empty lot");
        }
        var dir = root == null ? null : Path.Combine(root, "Scenes");
        var files = dir != null && Directory.Exists(dir) ? Directory.GetFiles(dir, "*.scene.json") : [];
        var match = files.FirstOrDefault(f => string.Equals(Short(f), name, StringComparison.OrdinalIgnoreCase));
        if (match != null) return (-1, match);
        var known = string.Join(", ", files.Select(Short).Order(StringComparer.OrdinalIgnoreCase));
        throw new SceneNotFoundException($"{option}: there is no scene named '{name}' (scenes: {known})");
    }
}
