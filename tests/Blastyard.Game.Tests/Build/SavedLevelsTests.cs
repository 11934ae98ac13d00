/*
 * Checks how SavedLevels writes, numbers, reads and cleans up the player's level files, and how
 * the level map and BuildSession play them. Most tests start a game on level 1, save plans into
 * its data folder, harm or rearrange the files by hand and then call Load, which must return the
 * good levels and report the bad ones. The plan from TwoStructures is the common starting point,
 * and the text edits in Damages depend on how its values are written.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Build;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tools.LevelCheck;
using Blastyard.Game.UI.LevelMap;

namespace Blastyard.Game.Tests.Build;

/// <summary>The player's own levels on the disk: written whole, read back as built, and a damaged one reported and left out.</summary>
public class SavedLevelsTests
{
    /// <summary>
    /// Damages searches the saved text for values set here or by StructureDefaults, such as the
    /// position [-4, 0, 0] and the stock [3, 0, 1]. A change to them needs the same change in those
    /// rows.
    /// </summary>
    private static BuildPlan TwoStructures()
    {
        var plan = new BuildPlan { Night = true };
        plan.Structures.Add(StructureDefaults.For(StructureKind.Hall, new Vector3(-4, 0, 0), 1));
        plan.Structures.Add(StructureDefaults.For(StructureKind.Arcade, new Vector3(5, 0, 2), 2));
        plan.Structures[1].RotationY = 90;
        plan.Structures[0].WallColor = new Color(0.123f, 0.5f, 0.25f);
        plan.Barrels.Add(new Vector3(1, BuildPlan.BarrelHeight, 3));
        plan.Stock[2] = 1;
        plan.View = new BuildView(new Vector3(1, 2, 0), new Vector3(0, 15, 0), new Vector3(2, 5, 14), new Vector3(-20, 5, 0));
        return plan;
    }

    [Fact]
    public void Save_ThenLoad_GivesThePlanBackAndNumbersTheNextLevel()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        var plan = TwoStructures();

        // Without a file argument each save takes a new number, even for the same plan, so the two
        // calls give levels 1 and 2.
        var first = saved.Save(plan, []);
        var second = saved.Save(plan, []);

        Assert.Equal(Path.Combine(saved.Folder, "MyLevel01.scene.json"), first);
        Assert.Equal(Path.Combine(saved.Folder, "MyLevel02.scene.json"), second);
        Assert.Empty(LevelSolution.Load("", LevelSolution.FileFor(first)));
        Assert.Empty(Directory.GetFiles(saved.Folder, "*.tmp"));
        var levels = saved.Load(game.Engine);
        Assert.Equal(["My level 1", "My level 2"], levels.Select(l => l.Name));
        Assert.Equal(LevelSceneWriter.Write(plan), LevelSceneWriter.Write(levels[0].Plan));

        // Read again as it is, and anew once it has been written since.
        Assert.Same(levels[1], saved.Load(game.Engine)[1]);
        File.WriteAllText(second, "{ \"objects\": ");
        Assert.Equal(["My level 1"], saved.Load(game.Engine).Select(l => l.Name));
    }

    /// <summary>
    /// Each row holds a label, an edit written as "old|new", words the error must contain, and
    /// whether the scene loader must refuse the file as well. An empty edit cuts the text in half.
    /// The stock row with 2147483647 and 1 adds up to one more than an int can hold, so the limit
    /// has to be enforced without relying on a plain int sum.
    /// </summary>
    public static TheoryData<string, string, string, bool> Damages() => new()
    {
        { "cut short", "", "is not valid JSON", true },
        { "a refused setting", "\"Width\": 8,|\"Width\": 0,", "field Structures", true },
        { "a text for a number", "\"Floors\": 1,|\"Floors\": \"two\",", "field Structures[0].Floors", true },
        { "too many bombs", "\"NumberOfBombs\": [3, 0, 1]|\"NumberOfBombs\": [9, 0, 1]", "field NumberOfBombs", false },
        { "a stock past the largest number", "\"NumberOfBombs\": [3, 0, 1]|\"NumberOfBombs\": [2147483647, 1, 0]", "field NumberOfBombs", false },
        { "a ground of 2³¹ metres", "\"scale\": [1000, 1, 1000]|\"scale\": 2147483648", "field scale", true },
        { "an object 100 km away", "\"position\": [0, -0.5, 0]|\"position\": [100000, -0.5, 0]", "field position", true },
        { "a structure 10⁹ m away", "\"Position\": [-4, 0, 0]|\"Position\": [-1000000000, 0, 0]", "field Structures[0].Position", true },
        { "a structure off the lot", "\"Position\": [-4, 0, 0]|\"Position\": [-4000, 0, 0]", "field Structures[0].Position", false },
        { "a camera that eases away", "\"Damping\": 4|\"Damping\": -1000000000", "field Damping", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedSavedLevel_IsReportedWithItsFileAndField_AndTheOthersLoad(string damage, string edit, string field, bool breaksTheScene)
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        saved.Save(TwoStructures(), []);
        // The middle one of three levels is damaged, so the test sees that loading goes on past it
        // and that the numbers of the others do not shift.
        var broken = saved.Save(TwoStructures(), []);
        saved.Save(TwoStructures(), []);
        var text = File.ReadAllText(broken);
        if (edit == "") text = text[..(text.Length / 2)];
        else
        {
            var (from, to) = (edit.Split('|')[0], edit.Split('|')[1]);
            // Fails clearly when a row no longer matches the written text. Without it IndexOf
            // would give -1 and the slicing below would throw instead.
            Assert.Contains(from, text);
            // Just the first match is replaced, which is why the rows expect errors in
            // Structures[0] even where the second structure could hold the same text.
            var at = text.IndexOf(from, StringComparison.Ordinal);
            text = text[..at] + to + text[(at + from.Length)..];
        }
        File.WriteAllText(broken, text);

        var levels = saved.Load(game.Engine);

        Assert.Equal(["My level 1", "My level 3"], levels.Select(l => l.Name));
        var error = Assert.Single(game.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(broken, error.Message);
        Assert.True(error.Message.Contains(field), error.Message);

        // For the other rows the test ends here, as they break a rule of saved levels and claim
        // nothing about the scene loader.
        if (!breaksTheScene) return;
        // Played anyway (by a stale list), it is refused with the same words and the game goes on where it was.
        var playing = game.Engine.Scenes.ActiveSceneIndex;
        PelvarLevelLoader.Instance!.PlayScene(game.Engine.Scenes.AddSceneFile(broken));
        game.Step(3);
        Assert.Null(game.Engine.StopReason);
        Assert.Equal(playing, game.Engine.Scenes.ActiveSceneIndex);
        // The override must be back at -1, or it would go on pointing at the refused scene.
        Assert.Equal(-1, PelvarLevelLoader.Instance.SceneOverride);
        // The inequality rules out the error that Load logged above, so a second one naming the
        // file must have come from the attempt to play it.
        Assert.Contains(game.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(broken) && e.Message != error.Message);
        // The label serves to name the case in the test output; this discard counts as a use of
        // the parameter.
        _ = damage;
    }

    [Fact]
    public void LevelMap_ListsTheSavedLevelsUnderMyLevels_NamesADamagedOne_AndPlaysAPressedOne()
    {
        using var game = GameTestHost.PlayLevel(1);
        Assert.DoesNotContain(LevelMapSections.All(game.Engine, []), s => s.Title == "My levels");
        var saved = new SavedLevels(game.DataDirectory);
        var good = saved.Save(TwoStructures(), []);
        // Save returns the path it has just written, and the same file is at once overwritten with
        // JSON that breaks off.
        File.WriteAllText(saved.Save(TwoStructures(), []), "{ \"objects\": [");

        var mine = Assert.Single(LevelMapSections.All(game.Engine, []), s => s.Title == "My levels");
        var entry = Assert.Single(mine.Entries);
        Assert.Equal("My level 1", entry.Name);
        Assert.Contains("MyLevel02.scene.json cannot be read", mine.Note);

        entry.Play!.Invoke();
        // The index is tested first so that ScenePath is not asked about a negative one while no
        // scene is active.
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex >= 0 && game.Engine.Scenes.ScenePath(game.Engine.Scenes.ActiveSceneIndex) == good, what: "the saved level loads");
        Assert.True(BuildSession.Instance!.IsPlayingSavedLevel);
        game.StepSeconds(0.5f);
        Assert.Equal("My level 1", UiQuery.Find(game.Engine, "LevelText")!.Text);
        Assert.Null(game.Engine.StopReason);
    }

    /// <summary>Every piece of the level's building let go and lifted clear of where it stood, so all of it counts.</summary>
    private static void BringAllDown(GameTestHost game)
    {
        foreach (var piece in Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance!.BuildingRoot!.Fragments)
        {
            piece.Activate(checkConnectivity: false);
            piece.Transform.Position += new Vector3(0, 3, 0);
        }
        // Stars are awarded as the game steps, so the lifted pieces do not count until some frames
        // have run.
        game.StepUntil(() => Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance!.IsStarEarned.All(e => e), what: "three stars");
    }

    [Fact]
    public void SavedLevel_PaysEachStarsMoneyOnce_HoweverOftenItIsPlayedAgain()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        var file = saved.Save(TwoStructures(), []);
        BuildSession.Instance!.PlaySaved(saved.Load(game.Engine).Single());
        game.StepUntil(() => BuildSession.Instance!.IsPlayingSavedLevel && UiQuery.Find(game.Engine, "Button_StartGame") != null, what: "the saved level's main menu");
        // Read after the level has loaded and before play starts, so the later difference is what
        // the stars paid.
        var money = PelvarMoney.TotalMoney;

        UiQuery.Tap(game.Engine, "Button_StartGame");
        Assert.Equal(file, BuildSession.Instance!.OwnLevelFile);
        BringAllDown(game);
        Assert.Equal(money + 300, PelvarMoney.TotalMoney);
        Assert.Equal(300, Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance!.MoneyEarned);

        // Played again (a retry, or a new run of the game): the stars show, their money was paid already.
        var first = Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance;
        Assert.True(Blastyard.Game.UI.InstantRetry.Request());
        // Waits for a manager other than the first. The old one has all its stars already, so
        // BringAllDown would return at once on it and the second play would go unchecked.
        game.StepUntil(() => GameManager.IsLevelInPlay && Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance is { } next && next != first && next.IsAlive,
            what: "the saved level again, in play");
        BringAllDown(game);
        Assert.Equal(money + 300, PelvarMoney.TotalMoney);
        Assert.Equal(0, Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance!.MoneyEarned);
        // One bit for each star: 0b111 is 7, all three paid, stored under a key made from the
        // level's file.
        Assert.Equal(0b111, game.Engine.Prefs.GetInt(OwnLevelStars.KeyOf(file)));
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    public void SavedLevel_ThatIsNoRegularFile_IsLeftOutAtOnce_AndTheOthersLoad(string kind)
    {
        // mkfifo and /dev/zero are used here, so on other systems the case passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        saved.Save(TwoStructures(), []);
        // Takes the name the next save would use, so that save has to move on to number 3.
        var odd = Path.Combine(saved.Folder, "MyLevel02.scene.json");
        if (kind == "a pipe")
        {
            // Opening a pipe that has no writer blocks, and reading /dev/zero never reaches an
            // end. Load must therefore recognise such files before reading them, or this test
            // would hang.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", odd)!;
            mkfifo.WaitForExit();
        }
        else File.CreateSymbolicLink(odd, "/dev/zero");
        saved.Save(TwoStructures(), []);

        var failures = new List<Engine.Content.ContentException>();
        var levels = saved.Load(game.Engine, failures);

        Assert.Equal(["My level 1", "My level 3"], levels.Select(l => l.Name));
        Assert.Contains("not a regular file", Assert.Single(failures).Message);
    }

    [Fact]
    public void SavedLevel_OfThousandsOfStructuresOrBarrels_IsRefusedWithoutBuildingThemAll()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        var many = new BuildPlan();
        // Spreads the halls over a grid: i % 40 - 20 runs from -20 to 19 and i / 40 - 20 from -20
        // to 17, so no two share a position.
        for (var i = 0; i < 1500; i++) many.Structures.Add(StructureDefaults.For(StructureKind.Hall, new Vector3(i % 40 - 20, 0, i / 40 - 20), i + 1));
        var barrels = TwoStructures();
        // TwoStructures already holds one barrel, so these bring the plan to MaxBarrels + 1, the
        // smallest number that is too many.
        for (var i = 0; i < BuildPlan.MaxBarrels; i++) barrels.Barrels.Add(new Vector3(i - 10, BuildPlan.BarrelHeight, 8));
        // Saving does not enforce the limits; both plans reach the disk and are refused when
        // loaded.
        var (first, second) = (saved.Save(many, []), saved.Save(barrels, []));

        var failures = new List<Engine.Content.ContentException>();
        Assert.Empty(saved.Load(game.Engine, failures));

        Assert.Contains(failures, f => f.Message.Contains(first) && f.Message.Contains("more than 2,000 pieces"));
        Assert.Contains(failures, f => f.Message.Contains(second) && f.Message.Contains($"{BuildPlan.MaxBarrels + 1} barrels"));
    }

    [Fact]
    public void NextSceneFile_PastSixDigits_OrBesideAFolderNamedLikeALevel_NeverOverwritesAndNeverFails()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        Directory.CreateDirectory(saved.Folder);
        // A folder cannot be overwritten as a file, so the name counts as taken, and no solutions
        // file may appear beside it.
        Directory.CreateDirectory(Path.Combine(saved.Folder, "MyLevel01.scene.json"));

        var second = saved.Save(TwoStructures(), []);
        Assert.Equal(Path.Combine(saved.Folder, "MyLevel02.scene.json"), second);
        Assert.False(File.Exists(Path.Combine(saved.Folder, "MyLevel01.solutions.json")));

        // With the highest number in use, counting on from it would pass MaxNumber. The next saves
        // must fill the free numbers 2 and 3 instead.
        File.Move(second, Path.Combine(saved.Folder, $"MyLevel{SavedLevels.MaxNumber}.scene.json"));
        // The solutions file moves along with its scene, since its name is derived from the
        // scene's.
        File.Move(LevelSolution.FileFor(second), LevelSolution.FileFor(Path.Combine(saved.Folder, $"MyLevel{SavedLevels.MaxNumber}.scene.json")));
        var after = saved.Save(TwoStructures(), []);
        var next = saved.Save(TwoStructures(), []);

        Assert.Equal(Path.Combine(saved.Folder, "MyLevel02.scene.json"), after);
        Assert.Equal(Path.Combine(saved.Folder, "MyLevel03.scene.json"), next);
        Assert.Equal(["My level 2", "My level 3", $"My level {SavedLevels.MaxNumber}"], saved.Load(game.Engine).Select(l => l.Name));
    }

    [Fact]
    public void Save_OverALevelWhoseSceneCannotBeWritten_LeavesTheOldSceneWithItsOldSolutions()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        var file = saved.Save(TwoStructures(), [new LevelSolution("old", 1, [SolutionStep.Press()])]);
        var (scene, solutions) = (File.ReadAllBytes(file), File.ReadAllBytes(LevelSolution.FileFor(file)));
        // Something in the way of the scene's new copy, as a full disk would be.
        Directory.CreateDirectory(file + ".tmp");

        var changed = TwoStructures();
        changed.Stock[0] = 5;
        // The third argument names the level to overwrite. Assert.Throws accepts exactly
        // IOException, not a type derived from it.
        Assert.Throws<IOException>(() => saved.Save(changed, [new LevelSolution("new", 3, [SolutionStep.Press()])], file));

        Assert.Equal(scene, File.ReadAllBytes(file));
        // New solutions beside the old scene would claim stars for a level they were not played
        // on, so both files must stay byte for byte as they were.
        Assert.Equal(solutions, File.ReadAllBytes(LevelSolution.FileFor(file)));
    }

    [Fact]
    public void Load_ClearsWhatKilledWritesLeft_ButNotAWriteUnderWay()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        var kept = saved.Save(TwoStructures(), []);
        // One minute past LeftoverAge, so the file counts as abandoned. The fresh one keeps its
        // current write time and must survive.
        var longAgo = DateTime.UtcNow - SavedLevels.LeftoverAge - TimeSpan.FromMinutes(1);
        var (stale, fresh) = (Path.Combine(saved.Folder, "MyLevel05.scene.json.tmp"), Path.Combine(saved.Folder, "MyLevel06.scene.json.tmp"));
        File.WriteAllText(stale, "{");
        File.WriteAllText(fresh, "{");
        File.SetLastWriteTimeUtc(stale, longAgo);
        // Killed between putting the old scene aside and the new one in: the old one comes back.
        File.Move(kept, kept + ".old");
        // Moving a file keeps its write time, which is only moments old here, so it has to be set
        // back by hand.
        File.SetLastWriteTimeUtc(kept + ".old", longAgo);

        // The level has no scene file under its own name at this point, so finding it shows that
        // Load restored the .old copy before listing.
        Assert.Equal(["My level 1"], saved.Load(game.Engine).Select(l => l.Name));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.False(File.Exists(kept + ".old"));
    }
}
