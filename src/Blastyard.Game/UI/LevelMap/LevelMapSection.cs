namespace Blastyard.Game.UI.LevelMap;

/// <summary>A titled group of buildings on the level map, with an optional line under the title.</summary>
public sealed record LevelMapSection(string Title, string? Note, IReadOnlyList<LevelMapEntry> Entries);
