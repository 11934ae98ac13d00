using System.Globalization;
using System.Text.RegularExpressions;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build;

/// <summary>
/// The levels the player built, kept in "Levels" in the player's data folder (never in the game's content): each a
/// scene file in the shipped levels' format ("MyLevel01.scene.json") with its reference solutions beside it. Every
/// write is atomic; a damaged file is reported with what is wrong and left out, and the rest load.
/// </summary>
public sealed partial class SavedLevels
{
    public const string FolderName = "Levels";

    private const string Prefix = "MyLevel";
    private const string SceneSuffix = ".scene.json";

    public SavedLevels(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }

    /// <summary>The saved scene files, in the order of their numbers.</summary>
    public IReadOnlyList<string> SceneFiles() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*" + SceneSuffix).OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase).ToList()
            : [];

    /// <summary>A free file for a new level: one past the highest number saved so far.</summary>
    public string NextSceneFile()
    {
        var highest = SceneFiles().Select(f => Number().Match(Path.GetFileName(f))).Where(m => m.Success)
            .Select(m => int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).DefaultIfEmpty(0).Max();
        return Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{highest + 1:00}{SceneSuffix}"));
    }

    /// <summary>The name a saved level goes by ("MyLevel03.scene.json" → "My level 3").</summary>
    public static string NameOf(string sceneFile)
    {
        var file = Path.GetFileName(sceneFile);
        var m = Number().Match(file);
        if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return string.Create(CultureInfo.InvariantCulture, $"My level {n}");
        return file.EndsWith(SceneSuffix, StringComparison.OrdinalIgnoreCase) ? file[..^SceneSuffix.Length] : file;
    }

    /// <summary>
    /// Writes <paramref name="plan"/> to <paramref name="sceneFile"/> (a new file when null) with its solutions, and
    /// returns the scene file. The solutions go first, so a crash between the two leaves no level without them.
    /// </summary>
    public string Save(BuildPlan plan, IReadOnlyList<LevelSolution> solutions, string? sceneFile = null)
    {
        var file = sceneFile ?? NextSceneFile();
        var name = NameOf(file);
        AtomicFile.WriteAllText(LevelSolution.FileFor(file),
            LevelSolution.Write(solutions, $"Reference solutions of {name}, recorded from a play in build mode that earned stars."));
        AtomicFile.WriteAllText(file, LevelSceneWriter.Write(plan, $"{name}, built in build mode."));
        return file;
    }

    /// <summary>
    /// Every saved level that reads, added to the engine's scenes; one that does not is reported on the log with the
    /// content error (file, object, component, field) when it is first read, and left out.
    /// </summary>
    public List<SavedLevel> Load(GameEngine engine, List<ContentException>? failures = null)
    {
        var levels = new List<SavedLevel>();
        foreach (var file in SceneFiles())
        {
            var info = new FileInfo(file);
            // Reading a big level builds it once to count its pieces: a file not written since is taken as read.
            if (!_read.TryGetValue(file, out var known) || known.Written != info.LastWriteTimeUtc || known.Length != info.Length)
            {
                known = Read(engine, file, info);
                _read[file] = known;
                if (known.Fault != null) engine.Log.Error($"A saved level is left out: {known.Fault.Message}");
            }
            if (known.Level != null) levels.Add(known.Level);
            else failures?.Add(known.Fault!);
        }
        return levels;
    }

    private readonly Dictionary<string, (DateTime Written, long Length, SavedLevel? Level, ContentException? Fault)> _read = new(StringComparer.Ordinal);

    private static (DateTime, long, SavedLevel?, ContentException?) Read(GameEngine engine, string file, FileInfo info)
    {
        var index = engine.Scenes.AddSceneFile(file);
        try
        {
            var plan = LevelSceneReader.Read(engine, index);
            CheckLimits(engine, plan, file);
            return (info.LastWriteTimeUtc, info.Length, new SavedLevel(NameOf(file), file, index, plan), null);
        }
        catch (ContentException e)
        {
            return (info.LastWriteTimeUtc, info.Length, null, e);
        }
    }

    // A hand-edited file can load as a scene and still be no level build mode would make.
    internal static void CheckLimits(GameEngine engine, BuildPlan plan, string file)
    {
        if (plan.Stock.Sum() > BuildPlan.MaxBombs)
            throw new ContentException(file, "Gameplay", "BombManager", "NumberOfBombs",
                string.Create(CultureInfo.InvariantCulture, $"{plan.Stock.Sum()} bombs in all; a level holds at most {BuildPlan.MaxBombs}"));
        var pieces = BuildCheck.CountPieces(engine, plan.Structures).Sum();
        if (pieces > BuildPlan.MaxPieces)
            throw new ContentException(file, "Building", "GeneratedBuilding", "Structures",
                string.Create(CultureInfo.InvariantCulture, $"the building has {pieces:N0} pieces; a level may have at most {BuildPlan.MaxPieces:N0}"));
    }

    [GeneratedRegex(@"^MyLevel(\d{1,6})\.scene\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex Number();
}
