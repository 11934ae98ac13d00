namespace Blastyard.Game.UI.LevelMap;

/// <summary>
/// A titled group of buildings on the level map, with an optional line under the title. Only a section whose
/// buildings keep their best stars (<paramref name="KeepsStars"/>) adds them to the map's total.
/// </summary>
public sealed record LevelMapSection(string Title, string? Note, IReadOnlyList<LevelMapEntry> Entries, bool KeepsStars = true);
