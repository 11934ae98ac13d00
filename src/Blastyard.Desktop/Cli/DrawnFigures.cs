namespace Blastyard.Desktop.Cli;

/// <summary>What a window's last frame drew: its pieces, its draw calls, and the pieces of those that came from the still picture.</summary>
public readonly record struct DrawnFigures(int Pieces, int DrawCalls, int FromStillPicture);
