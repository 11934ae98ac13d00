namespace Blastyard.Desktop.Window;

/// <summary>When the game stands still: while the player is away from its window, but never in a scripted run.</summary>
internal static class PauseRule
{
    /// <summary>A scripted run (a fixed number of frames) goes on whatever has the focus, so its frames stay the same.</summary>
    public static bool Pauses(bool scripted, bool minimised, bool focused) => !scripted && (minimised || !focused);
}
