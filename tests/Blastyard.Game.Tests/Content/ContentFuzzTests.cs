using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Tests.Content;

/// <summary>
/// Broken copies of every content file the game ships, each loaded through the real loader: a mutant either loads
/// or fails with a content error naming the file; no other exception, inside a call-in or out of the loader.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private const int Seed = 1313;
    private const int Mutants = 1200;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "blastyard-fuzz-" + Guid.NewGuid().ToString("N"));

    public ContentFuzzTests() => CopyTree(GameBootstrap.ContentRoot, _root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Load_MutantsOfEveryShippedFile_LoadOrNameTheFile()
    {
        // Whatever ships is fuzzed: new levels and screens join without a change here.
        var files = Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains("scenes.json", files);
        var mutator = new ContentMutator(Seed);
        var failures = new List<string>();
        var outcomes = new Dictionary<string, int>();

        for (var i = 0; i < Mutants; i++)
        {
            var file = files[i % files.Count];
            var full = Path.Combine(_root, file);
            var original = File.ReadAllText(full);
            var templatePath = file.EndsWith(ResourceStore.TemplateExtension, StringComparison.Ordinal) ? file[..^ResourceStore.TemplateExtension.Length] : null;
            var (kind, text) = mutator.Mutate(original, templatePath);
            File.WriteAllText(full, text);
            try
            {
                var outcome = Load(file, templatePath, out var problem);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (problem != null) failures.Add($"#{i} {file} ({kind}): {problem}");
            }
            finally
            {
                File.WriteAllText(full, original);
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Mutants} mutants broke the loader:\n" + string.Join("\n", failures.Take(40)));
        // The generator must really break things: most mutants should be refused.
        Assert.True(outcomes.GetValueOrDefault("refused") > Mutants / 3, string.Join(", ", outcomes));
    }

    private string Load(string file, string? templatePath, out string? problem)
    {
        problem = null;
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        GameEngine? engine = null;
        try
        {
            engine = GameBootstrap.CreateEngine(new EngineOptions { ContentRoot = _root, EchoLog = false, RandomSeed = Seed, WaitForSceneReads = true });
            if (templatePath != null)
            {
                // Screens and effects are made inside a running game, with the start-up scene's services there.
                engine.Scenes.LoadNow(0);
                var template = engine.Resources.LoadTemplate(templatePath);
                engine.Resources.Instantiate(template);
            }
            else if (file != SceneManager.SceneListFile)
            {
                var index = Enumerable.Range(0, engine.Scenes.SceneCount).FirstOrDefault(n => engine.Scenes.ScenePath(n) == file, -1);
                engine.Scenes.LoadNow(index >= 0 ? index : engine.Scenes.AddScene(file));
            }
            // A root canvas without its scaler is answered by the screen manager's own fixed error, naming the canvas.
            var unexpected = engine.CallInExceptions.Where(static e => !e.Message.Contains("must have a CanvasScalar component attached to it for UIManager.", StringComparison.Ordinal)).ToList();
            if (unexpected.Count > 0)
            {
                var e = unexpected[0];
                problem = $"{e.GetType().Name} in a call-in: {e.Message}";
            }
            return "loaded";
        }
        catch (ContentException e)
        {
            if (!e.Message.Contains(file, StringComparison.Ordinal)) problem = $"the content error does not name the file: {e.Message}";
            return "refused";
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            return "crashed";
        }
        finally
        {
            engine?.Dispose();
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
