using System.Globalization;
using System.Numerics;
using System.Text;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build.Sharing;

/// <summary>
/// Saved levels in and out as codes: a level and its recorded solutions become a code (and a file of it in "Shared"
/// in the data folder, since a desktop's clipboard may lose it when the game quits), and a code, a code file or a
/// level file becomes a new saved level. Nothing is written until what comes in has passed every check a saved
/// level has.
/// </summary>
public static class LevelExchange
{
    public const string SharedFolderName = "Shared";
    public const string CodeSuffix = ".code.txt";

    /// <summary>A level file dropped on the window is read only up to this size.</summary>
    public const long MaxLevelFileBytes = 512 * 1024;

    // Where a shared solution may put a bomb: the whole lot with room to spare, far inside any float trouble.
    private const float MaxPointDistance = 1000f;

    /// <summary>The code of <paramref name="level"/>: its plan as build mode writes it, and its solutions.</summary>
    public static string Export(SavedLevel level)
    {
        var solutionsFile = LevelSolution.FileFor(level.SceneFile);
        var solutions = File.Exists(solutionsFile) ? LevelSolution.Load("", solutionsFile) : [];
        return LevelCode.Encode(new LevelCodeContent(
            LevelSceneWriter.Write(level.Plan, $"{level.Name}, shared as a level code."),
            LevelSolution.Write(solutions, $"Reference solutions of {level.Name}.")));
    }

    /// <summary>Writes <paramref name="code"/> to "Shared/MyLevelNN.code.txt" in the data folder and returns the file.</summary>
    public static string WriteCodeFile(string dataDirectory, SavedLevel level, string code)
    {
        var folder = Path.Combine(dataDirectory, SharedFolderName);
        Directory.CreateDirectory(folder);
        var name = Path.GetFileName(level.SceneFile);
        var file = Path.Combine(folder, (name.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? name[..^".scene.json".Length] : name) + CodeSuffix);
        AtomicFile.WriteAllText(file, code + "\n");
        return file;
    }

    /// <summary>
    /// Adds the level a code carries to <paramref name="saved"/> and returns its scene file; a code that is not a
    /// sound level is a <see cref="LevelCodeException"/> with one line, and nothing is written.
    /// </summary>
    public static string Import(GameEngine engine, SavedLevels saved, string code) =>
        Import(engine, saved, LevelCode.Decode(code), "the level code");

    /// <summary>
    /// Adds what a dropped or named file holds: a level code, or a level scene file (its solutions file beside it
    /// comes along when there is one).
    /// </summary>
    public static string ImportFile(GameEngine engine, SavedLevels saved, string path)
    {
        var text = ReadText(path);
        if (!path.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase)) return Import(engine, saved, text);
        var solutionsFile = LevelSolution.FileFor(path);
        var solutions = File.Exists(solutionsFile) ? ReadText(solutionsFile) : "{ \"solutions\": [] }";
        return Import(engine, saved, new LevelCodeContent(text, solutions), Path.GetFileName(path));
    }

    private static string ReadText(string path)
    {
        try
        {
            return Encoding.UTF8.GetString(SmallFile.Read(path, MaxLevelFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelCodeException($"{Path.GetFileName(path)} cannot be read: {e.Message}", e);
        }
    }

    private static string Import(GameEngine engine, SavedLevels saved, LevelCodeContent content, string source)
    {
        BuildPlan plan;
        List<LevelSolution> solutions;
        try
        {
            // Read as a scene of its own, never as a file among the saved levels, until it has passed.
            var index = engine.Scenes.PutSceneText("Level to import", content.Scene);
            plan = LevelSceneReader.Read(engine, index);
            SavedLevels.CheckLimits(engine, plan, source);
            solutions = LevelSolution.Parse(content.Solutions, source + " (its solutions)");
            CheckSolutions(solutions, source);
        }
        catch (ContentException e)
        {
            throw new LevelCodeException($"That is not a level the game can take: {e.Message}", e);
        }
        // Written fresh from the plan: whatever else the text held stays out.
        return saved.Save(plan, solutions);
    }

    private static void CheckSolutions(List<LevelSolution> solutions, string source)
    {
        if (solutions.Count > 16)
            throw new ContentException(source, null, null, "solutions", string.Create(CultureInfo.InvariantCulture, $"{solutions.Count} solutions; a level keeps at most 16"));
        for (var i = 0; i < solutions.Count; i++)
        {
            var bombs = 0;
            for (var k = 0; k < solutions[i].Steps.Count; k++)
            {
                var step = solutions[i].Steps[k];
                if (step.BombType < 0) continue;
                bombs++;
                var p = step.Target;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Length() > MaxPointDistance)
                    throw new ContentException(source, null, null, string.Create(CultureInfo.InvariantCulture, $"solutions[{i}].steps[{k}].at"),
                        string.Create(CultureInfo.InvariantCulture, $"a bomb at {Format(p)}, off the lot (at most {MaxPointDistance:0} m from its middle)"));
            }
            if (bombs > BuildPlan.MaxBombs)
                throw new ContentException(source, null, null, string.Create(CultureInfo.InvariantCulture, $"solutions[{i}].steps"),
                    string.Create(CultureInfo.InvariantCulture, $"{bombs} bombs placed; a level holds at most {BuildPlan.MaxBombs}"));
        }
    }

    private static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]");
}
