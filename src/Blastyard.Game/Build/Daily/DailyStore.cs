using System.Globalization;
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Content;
using Blastyard.Engine.Persistence;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build.Daily;

/// <summary>
/// The buildings of the day in "Daily" in the player's data folder: each proven date's scene ("The building of
/// 2027-01-05.scene.json"), its proof as the scene's reference solution, what the proof took, and the best stars per
/// date of the last <see cref="KeptDays"/> days. Every write is atomic; a damaged file counts as missing.
/// </summary>
public sealed class DailyStore(string dataDirectory)
{
    public const string FolderName = "Daily";
    public const int KeptDays = 60;

    private const string BestFile = "best.json";
    private const long MaxFileBytes = 1024 * 1024;

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    public string SceneFile(DateOnly date) => Path.Combine(Folder, $"The building of {Text(date)}.scene.json");

    private string ProofFile(DateOnly date) => Path.Combine(Folder, $"The building of {Text(date)}.proof.json");

    /// <summary>Keeps a date's proven building: the scene, its proof as its solution, and what the proof took.</summary>
    public void Save(DailyProof proof, string scene)
    {
        Directory.CreateDirectory(Folder);
        var file = SceneFile(proof.Date);
        AtomicFile.WriteAllText(LevelSolution.FileFor(file), LevelSolution.Write([proof.Solution], $"The proof of the building of {Text(proof.Date)}."));
        AtomicFile.WriteAllText(file, scene);
        // Written last: a building counts as proven only once all of it is there.
        AtomicFile.WriteAllText(ProofFile(proof.Date), JsonSerializer.Serialize(new ProofInfo(proof.Candidate, proof.Layouts, proof.Marks)));
    }

    /// <summary>The stored proof of a date, or null when it has none (or a part of it is damaged).</summary>
    public DailyProof? Proof(DateOnly date)
    {
        try
        {
            if (!File.Exists(ProofFile(date)) || !File.Exists(SceneFile(date))) return null;
            var info = JsonSerializer.Deserialize<ProofInfo>(SmallFile.Read(ProofFile(date), MaxFileBytes));
            if (info == null || info.Marks is < 1 or > 5 || info.Candidate < 0 || info.Layouts < 1) return null;
            var solution = LevelSolution.Load("", LevelSolution.FileFor(SceneFile(date))).FirstOrDefault();
            return solution == null ? null : new DailyProof(date, info.Candidate, info.Layouts, info.Marks, solution);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ContentException)
        {
            return null;
        }
    }

    /// <summary>The best stars earned on a date's building (0 when none).</summary>
    public int Best(DateOnly date) => ReadBest().TryGetValue(Text(date), out var stars) ? stars : 0;

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="date"/> when they beat the best, and forgets dates more than
    /// <see cref="KeptDays"/> days before <paramref name="today"/> (their buildings too). True when it was a new best.
    /// </summary>
    public bool Record(DateOnly date, int stars, DateOnly today)
    {
        var best = ReadBest();
        var key = Text(date);
        var isNew = stars > (best.TryGetValue(key, out var was) ? was : 0);
        if (isNew) best[key] = Math.Clamp(stars, 0, 3);
        var oldest = today.AddDays(-KeptDays);
        foreach (var old in best.Keys.Where(k => !TryParse(k, out var d) || d < oldest).ToList()) best.Remove(old);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(Path.Combine(Folder, BestFile), JsonSerializer.Serialize(new SortedDictionary<string, int>(best, StringComparer.Ordinal)));
        ForgetBuildingsBefore(oldest);
        return isNew;
    }

    private void ForgetBuildingsBefore(DateOnly oldest)
    {
        foreach (var file in Directory.GetFiles(Folder, "The building of *"))
        {
            var name = Path.GetFileName(file);
            if (name.Length >= 26 && TryParse(name.Substring(16, 10), out var d) && d < oldest)
            {
                try
                {
                    File.Delete(file);
                }
                catch (IOException)
                {
                    // Kept for the next time: a stale building does no harm.
                }
            }
        }
    }

    private Dictionary<string, int> ReadBest()
    {
        var file = Path.Combine(Folder, BestFile);
        var best = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file)) return best;
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(SmallFile.Read(file, MaxFileBytes)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return best;
            // A bad value is set aside on its own; the other dates keep theirs.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (TryParse(p.Name, out _) && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var stars) && stars is >= 0 and <= 3) best[p.Name] = stars;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return best;
    }

    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    private sealed record ProofInfo(int Candidate, int Layouts, int Marks);
}
