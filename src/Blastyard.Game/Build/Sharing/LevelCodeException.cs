namespace Blastyard.Game.Build.Sharing;

/// <summary>A level code that cannot be made or taken, with one line for the player saying why.</summary>
public sealed class LevelCodeException(string message, Exception? inner = null) : Exception(message, inner);
