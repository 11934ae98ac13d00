/*
 * Checks DailyStore against a real folder: the best stars per date, their removal together with
 * proof and scene once too old, and the refusal of damaged files. Each test opens a store on its
 * own temporary folder, saves or writes files there and reads them back through Best and Proof,
 * where 0 and null mean that nothing usable was found.
 */
using Blastyard.Game.Build.Daily;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Build.Daily;

/// <summary>What the data folder keeps of the buildings of the day: proofs whole or not at all, best stars for 60 days.</summary>
public sealed class DailyStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-daily-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder to remove here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static readonly DateOnly Day = new(2027, 1, 5);

    private static DailyProof Proof(DateOnly date) =>
        new(date, 1, 7, 4, new LevelSolution("proof", 3, [SolutionStep.Bomb(0, new System.Numerics.Vector3(1, 2, 3)), SolutionStep.Press()]));

    [Fact]
    public void Record_KeepsTheBestPerDate_AndForgetsDatesPastSixtyDays()
    {
        var store = new DailyStore(_dir);
        store.Save(Proof(Day), "{ \"objects\": [] }");
        Assert.True(store.Record(Day, 2, Day));
        Assert.False(store.Record(Day, 1, Day));
        Assert.True(store.Record(Day, 3, Day));
        Assert.Equal(3, store.Best(Day));

        // At an age of exactly KeptDays the record stays. One day further on, stars, proof and
        // scene go together, while the date recorded a day earlier stays.
        var later = Day.AddDays(DailyStore.KeptDays);
        store.Record(later, 1, later);
        Assert.Equal(3, store.Best(Day));
        Assert.NotNull(store.Proof(Day));
        var past = later.AddDays(1);
        store.Record(past, 2, past);
        Assert.Equal(0, store.Best(Day));
        Assert.Null(store.Proof(Day));
        Assert.False(File.Exists(store.SceneFile(Day)));
        Assert.Equal(1, store.Best(later));
    }

    [Fact]
    public void Best_ABadValue_IsSetAsideAlone()
    {
        var store = new DailyStore(_dir);
        Directory.CreateDirectory(store.Folder);
        // Three entries are bad (a fraction, a text and a key that is no date), yet the 2 among
        // them must still be read.
        File.WriteAllText(Path.Combine(store.Folder, "best.json"), "{ \"2027-01-05\": 2.5, \"2027-01-06\": 2, \"2027-01-07\": \"3\", \"someday\": 1 }");
        Assert.Equal(0, store.Best(Day));
        Assert.Equal(2, store.Best(Day.AddDays(1)));
        Assert.Equal(0, store.Best(Day.AddDays(2)));
    }

    [Theory]
    [InlineData("proof")]
    [InlineData("solutions")]
    [InlineData("scene")]
    public void Proof_WithAPartMissingOrDamaged_IsNoProof(string part)
    {
        var store = new DailyStore(_dir);
        store.Save(Proof(Day), "{ \"objects\": [] }");
        Assert.Equal(4, store.Proof(Day)!.Marks);
        // Strips .json and then .scene, so x.scene.json leads to x.proof.json.
        var file = part switch
        {
            "proof" => Path.ChangeExtension(store.SceneFile(Day), null)[..^".scene".Length] + ".proof.json",
            "solutions" => LevelSolution.FileFor(store.SceneFile(Day)),
            _ => store.SceneFile(Day),
        };
        if (part == "scene") File.Delete(file);
        else File.WriteAllText(file, "{ \"marks\": ");
        Assert.Null(store.Proof(Day));
    }
}
