/*
 * Checks that a date alone fixes the generated building, that its pieces and bombs stay within the
 * limits, and that the prover's solution wins three stars. The generator tests start a game
 * because DailyBuilding.Generate takes an engine, and they compare plans as text. The prover test
 * runs DailyProver.Prove, loads the scene it returns into a new player and replays the solution
 * there.
 */
using Blastyard.Game.Build;
using Blastyard.Game.Build.Daily;
using Blastyard.Game.Tests.Support;
using Xunit.Abstractions;

namespace Blastyard.Game.Tests.Build.Daily;

/// <summary>The building of the day: the date alone decides it, and it is proven before it is offered.</summary>
public class DailyBuildingTests(ITestOutputHelper output)
{
    [Fact]
    public void Generate_SameDateSameBuilding_OtherDatesOthers_AllWithinThePieceRange()
    {
        using var game = GameTestHost.PlayLevel(1);
        var first = new DateOnly(2027, 1, 5);
        Assert.Equal(LevelSceneWriter.Write(DailyBuilding.Generate(game.Engine, first)), LevelSceneWriter.Write(DailyBuilding.Generate(game.Engine, first)));
        var texts = new HashSet<string>();
        for (var day = 0; day < 30; day++)
        {
            var plan = DailyBuilding.Generate(game.Engine, first.AddDays(day));
            var pieces = BuildCheck.CountPieces(game.Engine, plan.Structures).Sum();
            Assert.InRange(pieces, DailyBuilding.MinPieces, BuildPlan.MaxPieces);
            Assert.InRange(plan.Stock.Sum(), 1, BuildPlan.MaxBombs);
            texts.Add(LevelSceneWriter.Write(plan));
        }
        // The set drops equal texts, so 30 entries for 30 days mean that no two of those days
        // share a building.
        Assert.Equal(30, texts.Count);
        // The last argument varies the building within one date: 0 and 1 must give different
        // scenes.
        Assert.NotEqual(LevelSceneWriter.Write(DailyBuilding.Generate(game.Engine, first, 0)), LevelSceneWriter.Write(DailyBuilding.Generate(game.Engine, first, 1)));
    }

    // One date's building pinned: a change to the generator's arithmetic would give every player another building
    // for a date already played, and take their best stars of it with it.
    [Fact]
    public void Generate_APinnedDate_GivesTheSameBuildingAsEver()
    {
        using var game = GameTestHost.PlayLevel(1);
        var plan = DailyBuilding.Generate(game.Engine, new DateOnly(2027, 1, 5));
        // Invariant formatting keeps the decimal point on a machine whose culture would write
        // 0,725, which would fail the comparison below.
        var text = string.Join(" | ", plan.Structures.Select(d => FormattableString.Invariant(
            $"{d.Kind} {d.Width}x{d.Depth}x{d.Floors} r{d.Radius} at {d.Position.X},{d.Position.Z} seed {d.Seed} {d.Openings} {d.WallColor.R:0.###}")))
            + $" | stock {string.Join(",", plan.Stock)}{(plan.Night ? " night" : "")}";
        output.WriteLine(text);
        Assert.Equal("Block 8x5x4 r2 at -4,0 seed 343 ..W 0.725 | Arcade 6x2x2 r2 at 5,1 seed 472 .W 0.839 | stock 3,1,1 night", text);
    }

    [Fact]
    public void Prove_ADate_FindsALayoutWhoseSolutionReplaysToThreeStars()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (proof, scene) = DailyProver.Prove(new DateOnly(2027, 1, 5), output.WriteLine);
        output.WriteLine($"{proof.Layouts} layouts, candidate {proof.Candidate}, {proof.Marks} marks, {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(3, proof.Solution.Stars);
        using var player = DailyProver.Load(scene);
        player.StartGame();
        var played = player.Play(proof.Solution);
        Assert.Equal(3, played.Stars);
    }
}
