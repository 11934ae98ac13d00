namespace Blastyard.Game.Build;

/// <summary>
/// Why a change was refused, in the words of the check that refused it (the field and the reason), and the structure
/// it is shown at (−1: the level as a whole, such as its stock).
/// </summary>
public sealed record BuildRefusal(int Structure, string Message);
