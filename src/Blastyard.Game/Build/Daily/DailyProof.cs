namespace Blastyard.Game.Build.Daily;

/// <summary>
/// A date's building as proven: which candidate it is, the layout that brought it down to three stars (its
/// reference solution), how many layouts the search played, and the difficulty that effort gives (1 to 5 marks).
/// </summary>
public sealed record DailyProof(DateOnly Date, int Candidate, int Layouts, int Marks, Tools.LevelCheck.LevelSolution Solution);
