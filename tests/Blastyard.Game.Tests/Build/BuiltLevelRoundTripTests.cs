using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Build;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Build;

/// <summary>
/// A level built through build mode's own edits, played at once, kept, and found again after a restart: the saved
/// files load in a fresh program and the solution recorded from the play earns its stars there.
/// </summary>
public class BuiltLevelRoundTripTests
{
    // Low on the side of each structure that faces the camera, where a blast takes the storeys above with it.
    private static readonly SolutionStep[] Moves =
    [
        SolutionStep.Bomb(0, new Vector3(-4f, 0.28f, 1.35f)),
        SolutionStep.Bomb(0, new Vector3(-0.65f, 0.28f, -0.85f)),
        SolutionStep.Bomb(0, new Vector3(4.7f, 0.3f, 1.2f)),
        SolutionStep.Bomb(0, new Vector3(2.2f, 0.3f, 1.2f)),
        SolutionStep.Press(),
    ];

    [Fact]
    public void BuildPlaySaveAndLoad_RecordedSolutionEarnsItsStarsInAFreshProgram()
    {
        var keep = Path.Combine(Path.GetTempPath(), "blastyard-built-" + Guid.NewGuid().ToString("N"));
        try
        {
            string sceneText, solutionsText;
            int stars;
            using (var build = LevelPlayer.LoadPlayed(_ =>
                   {
                       var editor = BuildSession.Instance!.Editor;
                       Assert.Equal(0, editor.Place(StructureKind.Block, new Vector3(-2.5f, 0, 0)));
                       Assert.Equal(1, editor.Place(StructureKind.Round, new Vector3(3.5f, 0, 0)));
                       Assert.True(editor.Edit(0, d => d.Floors = 1));
                       Assert.True(editor.Edit(1, d => d.Floors = 2));
                       Assert.True(editor.SetStock(0, 4));
                       Assert.True(BuildSession.Instance.Play());
                       return PelvarLevelLoader.Instance!.SceneOverride;
                   }, "the built level"))
            {
                build.StartGame();
                var played = build.Play(new LevelSolution("by hand", 1, Moves));
                Assert.True(played.Passed, string.Join("; ", played.Problems) + $" share {played.Share:0.###} stars {played.Stars}");
                stars = played.Stars;
                Assert.Equal(3, stars);
                // The scene a built level plays in is no building of the ladder: no best is kept for it.
                Assert.False(build.Engine.Prefs.HasKey(BestStars.KeyOf(build.Engine.Scenes.ActiveSceneIndex)));
                var session = BuildSession.Instance!;
                Assert.NotNull(session.Solution);
                Assert.Equal(stars, session.Solution!.Stars);
                // Kept while the plan is what was played, dropped after an edit, kept again once the edit is undone.
                Assert.True(session.SolutionFitsPlan);
                Assert.True(session.Editor.SetNight(true));
                Assert.False(session.SolutionFitsPlan);
                Assert.Empty(LevelSolution.Load("", LevelSolution.FileFor(session.Save())));
                Assert.True(session.Editor.Undo());
                Assert.True(session.SolutionFitsPlan);
                // A hint picked after the play changes what the fail screen says, not the level the solution solved.
                Assert.True(session.Editor.SetHint(BuildScreen.HintChoices[1]));
                Assert.True(session.SolutionFitsPlan);
                var file = session.Save();
                Assert.Contains(BuildScreen.HintChoices[1]!, File.ReadAllText(file));
                Assert.Single(LevelSolution.Load("", LevelSolution.FileFor(file)));
                Assert.StartsWith(Path.Combine(session.Saved!.Folder, "MyLevel01"), file);
                sceneText = File.ReadAllText(file);
                solutionsText = File.ReadAllText(LevelSolution.FileFor(file));
                Assert.Empty(build.Engine.CallInExceptions);
            }

            // The player's data folder after a restart: the two files and nothing else of the first program.
            var levels = Path.Combine(keep, SavedLevels.FolderName);
            Directory.CreateDirectory(levels);
            var scene = Path.Combine(levels, "MyLevel01.scene.json");
            File.WriteAllText(scene, sceneText);
            File.WriteAllText(LevelSolution.FileFor(scene), solutionsText);

            using var again = LevelPlayer.LoadFile(scene);
            var found = Assert.Single(new SavedLevels(keep).Load(again.Engine));
            Assert.Equal("My level 1", found.Name);
            Assert.Equal([StructureKind.Block, StructureKind.Round], found.Plan.Structures.Select(s => s.Kind));
            var solution = Assert.Single(LevelSolution.Load("", LevelSolution.FileFor(scene)));
            Assert.Equal(stars, solution.Stars);
            again.StartGame();
            var replayed = again.Play(solution);
            Assert.True(replayed.Passed, string.Join("; ", replayed.Problems) + $" share {replayed.Share:0.###} stars {replayed.Stars}");
            Assert.Empty(again.Engine.CallInExceptions);
        }
        finally
        {
            if (Directory.Exists(keep)) Directory.Delete(keep, recursive: true);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    public void ShippedLevel_ReadIntoBuildModeAndWrittenOut_PlaysWithTheSamePiecesStockAndBarrels(int level)
    {
        int pieces, barrels;
        int[] stock;
        string? hint;
        using (var shipped = LevelPlayer.Load(level))
        {
            hint = Blastyard.Game.Gameplay.Hints.LevelHint.Current(shipped.Engine);
            pieces = DemolitionManager.Instance!.PieceCount;
            stock = BombManager.Instance!.NumberOfBombs.ToArray();
            barrels = shipped.Engine.FindObjectsOfType<ExplosiveBarrel>().Count;
        }

        using var built = LevelPlayer.LoadPlayed(engine =>
        {
            var plan = LevelSceneReader.Read(engine, level);
            var index = engine.Scenes.PutSceneText("rebuilt", LevelSceneWriter.Write(plan));
            PelvarLevelLoader.Instance!.PlayScene(index);
            return index;
        }, $"level {level} rebuilt");

        Assert.Equal(pieces, DemolitionManager.Instance!.PieceCount);
        Assert.Equal(stock, BombManager.Instance!.NumberOfBombs);
        Assert.Equal(barrels, built.Engine.FindObjectsOfType<ExplosiveBarrel>().Count);
        Assert.NotNull(hint);
        Assert.Equal(hint, Blastyard.Game.Gameplay.Hints.LevelHint.Current(built.Engine));
        Assert.DoesNotContain(built.Engine.Log.Entries, e => e.Level == Blastyard.Engine.Core.LogLevel.Error);
    }
}
