namespace Blastyard.Game.Build.Sharing;

/// <summary>What a level code carries: the level's scene text and its solutions text, as the saved files hold them.</summary>
public sealed record LevelCodeContent(string Scene, string Solutions);
