/*
 * Carries one request of the level check as a line of text and its answer as a plain result
 * object. Parse rebuilds a job from the line ToString wrote, and Run loads the job's level in its
 * own LevelPlayer. An info job is answered from the level as loaded; the other kinds start the
 * game first and play one layout. Both paths fill the same LevelJobResult, whose Json options let
 * unmeasured timings be serialized.
 */
using System.Text.Json;
using Blastyard.Engine.Fracture;
using Blastyard.Game;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Hints;
using Blastyard.Game.Gameplay.Probes;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>One thing the level check asks a worker to do: load a level and tell about it, or play it once.</summary>
internal sealed record LevelJob(int Level, string Kind, int Index)
{
    /// <summary>
    /// The kind decides what Index means: a position in the solutions file, part of the random seed
    /// (level 7, index 3 gives 7003), a position among the storey heights, or the argument of the
    /// graded foot bombs. Info and foot jobs only echo it.
    /// </summary>
    public const string Info = "info";
    public const string Solution = "solution";
    public const string Random = "random";
    public const string Foot = "foot";
    public const string Laser = "laser";
    public const string Graded = "graded";

    /// <summary>The seed of a level's random layout: the same layout in every run.</summary>
    public static int SeedOf(int level, int index) => level * 1000 + index;

    /// <summary>
    /// Replaces the record's generated text with the form Parse reads, such as "7 laser 2"; a kind
    /// must therefore contain no space.
    /// </summary>
    public override string ToString() => $"{Level} {Kind} {Index}";

    public static LevelJob Parse(string line)
    {
        var parts = line.Split(' ');
        return new LevelJob(int.Parse(parts[0]), parts[1], int.Parse(parts[2]));
    }

    /// <summary>Runs the job in this process, on a fresh program.</summary>
    public LevelJobResult Run()
    {
        using var p = LevelPlayer.Load(Level);
        // Leaves before StartGame, so the counts describe the level before play.
        if (Kind == Info) return DescribeLevel(p);
        p.StartGame();
        if (Kind == Solution)
        {
            var solution = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(p.Engine.Scenes.ScenePath(Level)))[Index];
            var r = p.Play(solution);
            var frames = r.CollapseFrameMs.Order().ToArray();
            // Picks from the sorted frame times by truncated position: of 150 frames, 0.5 takes
            // index 75 and 0.99 index 148. The Min keeps q = 1 inside the array, and no frames
            // give NaN.
            double Pct(double q) => frames.Length == 0 ? double.NaN : frames[Math.Min(frames.Length - 1, (int)(q * frames.Length))];
            // The added problem goes into a copy and leaves r as it was, so the control is tested
            // again for the pass below.
            var problems = r.Problems.ToList();
            if (!p.PressedTheControl) problems.Add("the detonate control was not on screen");
            return Played(p, solution.Name, solution.Stars, new LayoutResult(solution.Name, r.Stars, r.Share, r.Result, p.MovedAtResult, DemolitionManager.Instance!.PieceCount, problems),
                Pct(0.5), Pct(0.99), r.Passed && p.PressedTheControl);
        }
        var layout = Kind switch
        {
            Random => p.PlayRandomLayout(SeedOf(Level, Index)),
            Foot => p.PlayFootRow(),
            Laser => p.PlayLaserAlone(p.StoreyHeights()[Index]),
            Graded => p.PlayFootBombs(Index),
            _ => throw new ArgumentException($"unknown job kind \"{Kind}\""),
        };
        // These layouts promise no stars, so passing depends only on an empty problem list.
        return Played(p, layout.Name, 0, layout, double.NaN, double.NaN, layout.Problems.Count == 0);
    }

    private LevelJobResult Played(LevelPlayer p, string name, int promised, LayoutResult r, double median, double p99, bool passed) => new()
    {
        Level = Level, Kind = Kind, Index = Index, Name = name, Promised = promised, Stars = r.Stars, Share = r.Share, Result = r.Result,
        Moved = r.Moved, Pieces = r.Pieces, Problems = r.Problems.ToList(), FrameMedianMs = median, FrameP99Ms = p99, Passed = passed,
    };

    private LevelJobResult DescribeLevel(LevelPlayer p)
    {
        var e = p.Engine;
        var building = e.FindObjectOfType<GeneratedBuilding>();
        var file = LevelSolution.FileFor(e.Scenes.ScenePath(Level));
        // A level without a solutions file is described with an empty list instead of failing.
        var solutions = File.Exists(Path.Combine(GameBootstrap.ContentRoot, file)) ? LevelSolution.Load(GameBootstrap.ContentRoot, file) : [];
        return new LevelJobResult
        {
            Level = Level, Kind = Kind, Index = Index,
            Structures = building == null ? "?" : string.Join(", ", building.Parts.Select(BuildingGenerator.KindName).Distinct()),
            Pieces = DemolitionManager.Instance!.PieceCount,
            Probes = e.FindObjectsOfType<GroundChecker>().Count,
            Barrels = e.FindObjectsOfType<ExplosiveBarrel>().Count,
            Stock = BombManager.Instance!.NumberOfBombs.ToList(),
            Solutions = solutions.Select(s => new SolutionInfo(s.Name, s.Stars)).ToList(),
            Storeys = p.StoreyHeights().ToList(),
            LevelCount = e.Scenes.SceneCount - 1,
            Problems = LevelHint.Problem(e) is { } hint ? [hint] : [],
        };
    }
}

/// <summary>
/// Its place in the Solutions list is the Index that a solution job for it needs.
/// </summary>
internal sealed record SolutionInfo(string Name, int Stars);

/// <summary>What a worker sends back for a job: a level's description, or one play's result.</summary>
internal sealed class LevelJobResult
{
    public int Level { get; set; }
    public string Kind { get; set; } = "";
    public int Index { get; set; }
    public string Name { get; set; } = "";
    public int Promised { get; set; }
    public int Stars { get; set; }
    public float Share { get; set; }
    public string Result { get; set; } = "";
    public int Moved { get; set; }
    public int Pieces { get; set; }
    public List<string> Problems { get; set; } = new();
    /// <summary>
    /// NaN means not measured, which a zero could not tell apart from a very fast frame.
    /// </summary>
    public double FrameMedianMs { get; set; } = double.NaN;
    public double FrameP99Ms { get; set; } = double.NaN;
    public bool Passed { get; set; }

    /// <summary>
    /// From here to LevelCount only an info job fills the values; a play leaves the defaults.
    /// </summary>
    public string Structures { get; set; } = "";
    public int Probes { get; set; }
    public int Barrels { get; set; }
    public List<int> Stock { get; set; } = new();
    public List<SolutionInfo> Solutions { get; set; } = new();
    public List<float> Storeys { get; set; } = new();
    public int LevelCount { get; set; }

    public float MovedShare => LayoutResult.MovedShareOf(Moved, Pieces);

    /// <summary>
    /// Compares the reported share with the one recomputed from moved pieces, in either direction;
    /// a NaN on either side makes this false.
    /// </summary>
    public bool ShareIsHonest => MathF.Abs(MovedShare - Share) <= LayoutResult.HonestShareTolerance;

    /// <summary>
    /// Use for both writing and reading: by default System.Text.Json throws on the NaN timings.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
}
