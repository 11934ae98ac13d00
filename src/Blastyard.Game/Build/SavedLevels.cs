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

    /// <summary>Highest number a saved level's file carries: six digits, as the names are read back.</summary>
    public const int MaxNumber = 999_999;

    /// <summary>How old a write's leftover must be before a look at the folder clears it: no write takes that long.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    public SavedLevels(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }

    /// <summary>The saved scene files, in the order of their numbers.</summary>
    public IReadOnlyList<string> SceneFiles() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*" + SceneSuffix).OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase).ToList()
            : [];

    /// <summary>
    /// A free file for a new level: one past the highest number taken so far, or the lowest free number once the
    /// highest is <see cref="MaxNumber"/>. Anything in the folder named like a level (a folder too) takes its number.
    /// </summary>
    public string NextSceneFile()
    {
        var taken = new HashSet<int>();
        if (Directory.Exists(Folder))
            foreach (var entry in Directory.EnumerateFileSystemEntries(Folder, Prefix + "*"))
                if (Number().Match(Path.GetFileName(entry)) is { Success: true } m
                    && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) taken.Add(n);
        var next = taken.Count == 0 ? 1 : taken.Max() + 1;
        if (next > MaxNumber)
        {
            next = 1;
            while (next <= MaxNumber && taken.Contains(next)) next++;
            if (next > MaxNumber) throw new IOException($"'{Folder}' holds {MaxNumber:N0} levels; delete some to save another");
        }
        return Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{next:00}{SceneSuffix}"));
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
    /// returns the scene file. The two are written as a pair: a save that fails leaves the old scene with its old
    /// solutions (or no level at all), never one beside the other's replacement.
    /// </summary>
    public string Save(BuildPlan plan, IReadOnlyList<LevelSolution> solutions, string? sceneFile = null)
    {
        var file = sceneFile ?? NextSceneFile();
        var name = NameOf(file);
        AtomicFile.WriteAllTexts([
            (LevelSolution.FileFor(file), LevelSolution.Write(solutions, $"Reference solutions of {name}, recorded from a play in build mode that earned stars.")),
            (file, LevelSceneWriter.Write(plan, $"{name}, built in build mode.")),
        ]);
        Gameplay.Hints.LevelHint.Forget(file);
        return file;
    }

    /// <summary>
    /// Clears what writes killed half-way left in the folder: unfinished new files go, and an old file kept aside
    /// while its replacement went in comes back when the replacement never arrived.
    /// </summary>
    private void ClearLeftovers()
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            var before = DateTime.UtcNow - LeftoverAge;
            foreach (var tmp in Directory.EnumerateFiles(Folder, "*" + AtomicFile.TempSuffix))
                if (File.GetLastWriteTimeUtc(tmp) < before) File.Delete(tmp);
            foreach (var old in Directory.EnumerateFiles(Folder, "*" + AtomicFile.BackupSuffix))
            {
                if (File.GetLastWriteTimeUtc(old) >= before) continue;
                var target = old[..^AtomicFile.BackupSuffix.Length];
                if (File.Exists(target)) File.Delete(old);
                else if (!Directory.Exists(target)) File.Move(old, target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next look.
        }
    }

    /// <summary>
    /// Every saved level that reads, added to the engine's scenes; one that does not is reported on the log with the
    /// content error (file, object, component, field) when it is first read, and left out.
    /// </summary>
    public List<SavedLevel> Load(GameEngine engine, List<ContentException>? failures = null)
    {
        ClearLeftovers();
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
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IOException or UnauthorizedAccessException)
        {
            // Whatever else one file makes go wrong takes that level out, not the list.
            return (info.LastWriteTimeUtc, info.Length, null, new ContentException(file, null, null, null, $"cannot be read as a level: {e.Message}", e));
        }
    }

    // A hand-edited file can load as a scene and still be no level build mode would make. The cheap counts come
    // first, and the pieces are counted structure by structure, so a file of thousands stops at the first that is
    // one too many instead of building them all.
    internal static void CheckLimits(GameEngine engine, BuildPlan plan, string file)
    {
        var bombs = plan.Stock.Sum(n => (long)n);
        if (bombs > BuildPlan.MaxBombs)
            throw new ContentException(file, "Gameplay", "BombManager", "NumberOfBombs",
                string.Create(CultureInfo.InvariantCulture, $"{bombs:N0} bombs in all; a level holds at most {BuildPlan.MaxBombs}"));
        if (plan.Barrels.Count > BuildPlan.MaxBarrels)
            throw new ContentException(file, null, "ExplosiveBarrel", null,
                string.Create(CultureInfo.InvariantCulture, $"the level has {plan.Barrels.Count:N0} barrels; it may have at most {BuildPlan.MaxBarrels}"));
        for (var i = 0; i < plan.Barrels.Count; i++)
            if (!BuildPlan.IsOnTheLot(plan.Barrels[i]))
                throw new ContentException(file, null, "ExplosiveBarrel", "position", OffTheLot($"barrel {i + 1}", plan.Barrels[i]));
        if (plan.Structures.Count > BuildPlan.MaxPieces)
            throw new ContentException(file, "Building", "GeneratedBuilding", "Structures",
                string.Create(CultureInfo.InvariantCulture, $"the building has {plan.Structures.Count:N0} structures; a level may have at most {BuildPlan.MaxPieces:N0} pieces"));
        for (var i = 0; i < plan.Structures.Count; i++)
            if (!BuildPlan.IsOnTheLot(plan.Structures[i].Position))
                throw new ContentException(file, "Building", "GeneratedBuilding", $"Structures[{i}].Position", OffTheLot($"structure {i + 1}", plan.Structures[i].Position));
        var pieces = 0;
        foreach (var structure in plan.Structures)
        {
            pieces += BuildCheck.CountPieces(engine, [structure]).Sum();
            if (pieces > BuildPlan.MaxPieces) break;
        }
        if (pieces <= BuildPlan.MaxPieces) pieces = BuildCheck.CountPieces(engine, plan.Structures).Sum();
        if (pieces > BuildPlan.MaxPieces)
            throw new ContentException(file, "Building", "GeneratedBuilding", "Structures",
                string.Create(CultureInfo.InvariantCulture, $"the building has more than {BuildPlan.MaxPieces:N0} pieces; a level may have at most {BuildPlan.MaxPieces:N0}"));
    }

    private static string OffTheLot(string what, System.Numerics.Vector3 at) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{what} stands at [{at.X:G6}, {at.Y:G6}, {at.Z:G6}], off the lot: within ±{BuildPlan.LotReach} m across and 0 to {BuildPlan.LotHeight} m up");

    [GeneratedRegex(@"^MyLevel(\d{1,6})\.scene\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex Number();
}
