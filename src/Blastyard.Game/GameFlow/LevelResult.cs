namespace Blastyard.Game.GameFlow;

/// <summary>A completed level: the building, the stars it earned and the building's best before this run.</summary>
public sealed record LevelResult(int Building, int Stars, int BestBefore)
{
    /// <summary>Beats an earlier completion of the same building (a first completion is no "new best").</summary>
    public bool IsNewBest => BestBefore > 0 && Stars > BestBefore;
}
