namespace Blastyard.Game.UI.LevelMap;

/// <summary>
/// One building on the level map: its number and name, its best stars, whether the player has reached it, whether
/// the progress stands at it (<paramref name="ProgressText"/> names the level it is played as), what a press does, and
/// the level's hint once it has been failed without a star won.
/// </summary>
public sealed record LevelMapEntry(string Number, string Name, int Stars, bool Reached, string? ProgressText, Action? Play, string? Hint = null);
