namespace Blastyard.Engine.Core;

/// <summary>The size of the window (or of the headless frame) in pixels; set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;
}
