/*
 * Plays and measures the game's levels through LevelPlayer, loading a level afresh for each case.
 * Solutions and Levels supply the theory cases from the scene list and the solution files, so
 * those cases follow the content. The other tests hold fixed expectations: how the ladder grows,
 * one chain of barrels, and where play goes on after the last level. Managers are reached through
 * static instances, so they are read only while the player that loaded the level is open.
 */
using Blastyard.Engine.Fracture;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Probes;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools;

/// <summary>
/// The fifteen levels as a player meets them: each reference solution played through the real components earns the
/// stars it promises, a level left alone earns nothing, and the ladder grows as designed.
/// </summary>
public class LevelLadderTests
{
    /// <summary>
    /// Scene 0 is not counted as a level, so the highest scene index is also the number of levels.
    /// </summary>
    private static int LevelCount()
    {
        using var p = LevelPlayer.Load(1);
        return p.Engine.Scenes.SceneCount - 1;
    }

    public static TheoryData<int, int> Solutions()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= LevelCount(); level++)
        {
            var file = LevelSolution.FileFor($"Scenes/Level{level:00}.scene.json");
            var count = File.Exists(Path.Combine(GameBootstrap.ContentRoot, file)) ? LevelSolution.Load(GameBootstrap.ContentRoot, file).Count : 0;
            // A level with three solutions gives indices 0, 1 and 2. One with no file or an empty
            // one still gives index 0, so it shows up as a failing case instead of dropping out of
            // the run.
            for (var i = 0; i < Math.Max(1, count); i++) data.Add(level, i);
        }
        return data;
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= LevelCount(); level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Solution_PlayedByClicks_EarnsTheStarsItPromises(int level, int index)
    {
        var solutions = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor($"Scenes/Level{level:00}.scene.json"));
        var solution = solutions[index];
        using var player = LevelPlayer.Load(level);
        player.StartGame();

        var result = player.Play(solution);

        Assert.True(result.Passed, $"level {level} \"{solution.Name}\": promised {solution.Stars}, earned {result.Stars} ({result.Result}, share {result.Share:0.000}) {string.Join("; ", result.Problems)}");
        // Pay adds up star by star from index 0: three stars must pay StarMoney(0) + StarMoney(1)
        // + StarMoney(2), and no stars pay nothing.
        Assert.Equal(Enumerable.Range(0, result.Stars).Sum(DemolitionManager.StarMoney), result.Money);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLeftAlone_CountsNothingAndPaysNothing_AndEveryProbeMeetsSomething(int level)
    {
        using var player = LevelPlayer.Load(level);
        player.StartGame();
        // The probes are collected before the idle time, but whether each is blocked is judged
        // after it.
        var probes = player.Engine.FindObjectsOfType<GroundChecker>();

        var (share, counted, money) = player.Idle(5f);

        Assert.All(probes, p => Assert.True(p.IsBlocked, $"{p.SceneObject.Name} at {p.Transform.Position} meets nothing"));
        // Compared exactly, with no tolerance: a single piece counted while nobody plays fails the
        // level.
        Assert.Equal((0f, 0, 0), (share, counted, money));
        Assert.DoesNotContain(player.Building!.IndexedFragments, f => f.IsActivated);
    }

    [Fact]
    public void Ladder_GrowsFromACottageToTwoThousandPieces_IntroducingEachBombInTurn()
    {
        var pieces = new List<int>();
        var stock = new List<int[]>();
        var barrels = new List<int>();
        var night = new List<bool>();
        var looks = new HashSet<string>();
        for (var level = 1; level <= LevelCount(); level++)
        {
            using var p = LevelPlayer.Load(level);
            pieces.Add(DemolitionManager.Instance!.PieceCount);
            // Copied into an array because the next pass of the loop loads another level. Index 0
            // is the standard bomb, 1 the cluster and 2 the laser.
            stock.Add(BombManager.Instance!.NumberOfBombs.ToArray());
            barrels.Add(p.Engine.FindObjectsOfType<ExplosiveBarrel>().Count);
            // Dark means an active Night object or a sun whose blue is below 0.7. With neither
            // object present the comparison with null is false, so the level counts as day.
            night.Add(p.Engine.Find("Night")?.ActiveSelf == true || p.Engine.Find("Day/Sun")?.GetComponent<Engine.Rendering.Light>()?.Color.B < 0.7f);
            var parts = p.Engine.FindObjectOfType<GeneratedBuilding>()!.Parts;
            // A look is the kinds of all parts plus the first part's wall colour. The set drops
            // repeats, so the final count of 15 means no two levels share a look.
            looks.Add(string.Join("+", parts.Select(BuildingGenerator.KindName)) + "/" + parts[0].WallColor);
            Assert.Empty(p.Engine.CallInExceptions);
        }

        Assert.Equal(15, pieces.Count);
        Assert.InRange(pieces[0], 50, 80);
        Assert.Equal(2000, pieces[^1]);
        // Pairs each level with the next; the growth is strict, so two neighbours of equal size
        // fail.
        Assert.True(pieces.Zip(pieces.Skip(1)).All(x => x.First < x.Second), "pieces grow level by level: " + string.Join(", ", pieces));
        Assert.All(stock, s => Assert.InRange(s.Sum(), 1, 8));
        // Each Take(n) looks at levels 1 to n, so these lines set the latest level by which a bomb
        // or barrel must appear.
        Assert.True(stock.Take(2).All(s => s[1] == 0 && s[2] == 0), "standard bombs only at first");
        Assert.True(stock.Take(3).Any(s => s[1] > 0), "the cluster by level 3");
        Assert.True(stock.Take(5).Any(s => s[2] > 0), "the laser by level 5");
        Assert.True(barrels.Take(4).Any(b => b > 0), "barrels by level 4");
        Assert.True(night.Count(n => n) >= 3, "at least three levels start at dusk or night");
        Assert.Equal(15, looks.Count);
    }

    [Fact]
    public void Level9_AStandardBombOnTheWallBesideABarrel_SetsOffAllThreeBarrels()
    {
        using var p = LevelPlayer.Load(9);
        p.StartGame();
        Assert.Equal(3, p.Engine.FindObjectsOfType<ExplosiveBarrel>().Count);
        // The wall point is given in world space and projected through the level's camera, so the
        // bomb is placed by a click as in play.
        var beside = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(2f, 1.4f, 2.85f));

        Assert.True(p.TryPlace(0, new System.Numerics.Vector2(beside.X, beside.Y)), "the click beside the first barrel places a bomb");
        p.PressDetonate();
        p.StepSeconds(2f);

        // Only one bomb was placed, so an empty list means its blast took all three barrels,
        // directly or through one another.
        Assert.Empty(p.Engine.FindObjectsOfType<ExplosiveBarrel>());
    }

    [Fact]
    public void PastTheLastLevel_TheLadderCyclesFromALaterLevel()
    {
        using var p = LevelPlayer.Load(1);
        var loader = PelvarLevelLoader.Instance!;

        // The lower bound of 2 keeps level 1 out of the cycle, and the upper bound is the last
        // level's index.
        Assert.InRange(loader.LoopFromSceneIndex, 2, p.Engine.Scenes.SceneCount - 1);
    }
}
