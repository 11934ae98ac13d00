using System.Numerics;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build.Daily;

/// <summary>
/// Proves a date's building before it is offered: the level check's player plays random layouts of it, then searches
/// close round the best, until one earns three stars and its solution replays to three stars. The search is bounded
/// by a number of layouts, never by time, so every machine comes to the same building and the same proof; a
/// candidate that no layout brings down gives way to the date's next. Each play is a fresh program: run it outside a
/// running game (a test, a tool, the game's own proving process).
/// </summary>
public static class DailyProver
{
    public const int RandomLayouts = 10;
    public const int CloseLayouts = 10;
    public const int Candidates = 4;

    /// <summary>
    /// The proof of <paramref name="date"/>'s building and the scene text it proves; with no candidate proven, the
    /// last candidate and its best layout's solution, five marks.
    /// </summary>
    public static (DailyProof Proof, string Scene) Prove(DateOnly date, Action<string>? progress = null)
    {
        (DailyProof, string)? fallback = null;
        for (var candidate = 0; candidate < Candidates; candidate++)
        {
            var scene = SceneOf(date, candidate);
            var (solution, layouts, proven) = Search(date, candidate, scene, progress);
            var marks = !proven || candidate > 0 ? 5 : MarksFor(layouts);
            var proof = new DailyProof(date, candidate, layouts, marks, solution);
            if (proven) return (proof, scene);
            fallback = (proof, scene);
        }
        return fallback!.Value;
    }

    /// <summary>The scene text of a date's candidate, as build mode writes a level.</summary>
    public static string SceneOf(DateOnly date, int candidate)
    {
        // The generator counts pieces through an engine: a fresh program's will do.
        using var player = LevelPlayer.Load(1);
        return LevelSceneWriter.Write(DailyBuilding.Generate(player.Engine, date, candidate),
            $"The building of {date:yyyy-MM-dd} (candidate {candidate})");
    }

    /// <summary>One to five marks from the layouts it took: found at once is easy, found only by the close search hard.</summary>
    public static int MarksFor(int layouts) => layouts switch
    {
        <= 2 => 1,
        <= 5 => 2,
        <= RandomLayouts => 3,
        <= RandomLayouts + CloseLayouts / 2 => 4,
        _ => 5,
    };

    /// <summary>A fresh program on the daily building, on its main menu.</summary>
    public static LevelPlayer Load(string scene) =>
        LevelPlayer.LoadPlayed(engine =>
        {
            var index = engine.Scenes.PutSceneText("The building of the day", scene);
            PelvarLevelLoader.Instance!.PlayScene(index);
            return index;
        }, "the building of the day");

    private static (LevelSolution Solution, int Layouts, bool Proven) Search(DateOnly date, int candidate, string scene, Action<string>? progress)
    {
        var seed = DailyBuilding.SeedOf(date, candidate);
        var layouts = 0;
        List<(int Type, Vector2 At)>? best = null;
        (int Stars, float Share) bestScore = (-1, -1f);
        LevelSolution? bestSolution = null;
        for (var k = 0; k < RandomLayouts + CloseLayouts; k++)
        {
            using var player = Load(scene);
            player.StartGame();
            var rect = player.BuildingRectAtStart();
            var rng = new DailyRandom(seed ^ ((ulong)(k + 1) * 0x9E3779B97F4A7C15UL));
            var clicks = k < RandomLayouts || best == null ? RandomClicks(rng, rect, StockTypes()) : CloseTo(best, rng, rect);
            var result = player.PlayClicks(k < RandomLayouts ? $"random {k + 1}" : $"close {k - RandomLayouts + 1}", clicks,
                (_, _) => Point(rng, rect));
            layouts++;
            var solution = SolutionOf(player, date);
            progress?.Invoke($"{date:yyyy-MM-dd} candidate {candidate}: {result.Name}: {result.Stars} stars, share {result.Share:0.###}");
            if ((result.Stars, result.Share).CompareTo(bestScore) > 0)
            {
                bestScore = (result.Stars, result.Share);
                best = clicks;
                bestSolution = solution;
            }
            if (result.Stars < 3) continue;
            // The proof is the solution as a player would be shown it: it must earn its stars when replayed.
            using var replay = Load(scene);
            replay.StartGame();
            var again = replay.Play(solution);
            layouts++;
            progress?.Invoke($"{date:yyyy-MM-dd} candidate {candidate}: its solution replayed: {again.Stars} stars");
            if (again.Stars == 3) return (solution, layouts, true);
        }
        return (bestSolution ?? new LevelSolution("no layout", 1, [SolutionStep.Press()]), layouts, false);
    }

    private static int[] StockTypes()
    {
        var stock = BombManager.Instance!.NumberOfBombs;
        return Enumerable.Range(0, stock.Length).SelectMany(t => Enumerable.Repeat(t, stock[t])).ToArray();
    }

    private static List<(int, Vector2)> RandomClicks(DailyRandom rng, (float X, float Y, float W, float H) rect, int[] types) =>
        types.Select(t => (t, Point(rng, rect))).ToList();

    // The best layout moved a little: every click by up to a tenth of the building, and now and then one anew.
    private static List<(int, Vector2)> CloseTo(List<(int Type, Vector2 At)> best, DailyRandom rng, (float X, float Y, float W, float H) rect)
    {
        var moved = best.Select(c => (c.Type, new Vector2(
            Math.Clamp(c.At.X + rng.Range(-100, 100) / 1000f * rect.W, rect.X, rect.X + rect.W),
            Math.Clamp(c.At.Y + rng.Range(-100, 100) / 1000f * rect.H, rect.Y, rect.Y + rect.H)))).ToList();
        if (moved.Count > 0 && rng.Chance(30))
        {
            var i = rng.Range(0, moved.Count - 1);
            moved[i] = (moved[i].Type, Point(rng, rect));
        }
        return moved;
    }

    private static Vector2 Point(DailyRandom rng, (float X, float Y, float W, float H) rect) =>
        new(rect.X + rng.Range(0, 1000) / 1000f * rect.W, rect.Y + rng.Range(0, 1000) / 1000f * rect.H);

    private static LevelSolution SolutionOf(LevelPlayer player, DateOnly date)
    {
        var steps = player.Placements.Select(p => SolutionStep.Bomb(p.Type, p.Point)).ToList();
        steps.Add(SolutionStep.Press());
        return new LevelSolution($"the proof of {date:yyyy-MM-dd}", 3, steps);
    }
}
