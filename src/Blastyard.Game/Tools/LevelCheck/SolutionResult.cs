namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>What one reference solution earned when it was played.</summary>
public sealed record SolutionResult(
    LevelSolution Solution,
    int Stars,
    float Share,
    string Result,
    int Money,
    IReadOnlyList<string> Problems,
    IReadOnlyList<double> CollapseFrameMs)
{
    /// <summary>It earned what it promised, the level ended complete and nothing went wrong on the way.</summary>
    public bool Passed => Problems.Count == 0 && Stars >= Solution.Stars && Result == "complete";
}
