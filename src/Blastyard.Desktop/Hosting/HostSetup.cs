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
            var from = build.Length == 0 ? -1 : FindScene(engine, build, "--build");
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
        static string Short(string path)
        {
            var file = Path.GetFileName(path);
            return file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? file[..^".scene.json".Length] : file;
        }
        for (var i = 0; i < engine.Scenes.SceneCount; i++)
            if (string.Equals(Short(engine.Scenes.ScenePath(i)), name, StringComparison.OrdinalIgnoreCase)) return i;

        var root = engine.Resources.Root;
        var dir = root == null ? null : Path.Combine(root, "Scenes");
        var files = dir != null && Directory.Exists(dir) ? Directory.GetFiles(dir, "*.scene.json") : [];
        var match = files.FirstOrDefault(f => string.Equals(Short(f), name, StringComparison.OrdinalIgnoreCase));
        if (match != null) return engine.Scenes.AddScene("Scenes/" + Path.GetFileName(match));

        var known = string.Join(", ", files.Select(Short).Order(StringComparer.OrdinalIgnoreCase));
        throw new SceneNotFoundException($"{option}: there is no scene named '{name}' (scenes: {known})");
    }
}
