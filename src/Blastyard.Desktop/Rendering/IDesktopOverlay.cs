namespace Blastyard.Desktop.Rendering;

/// <summary>A component of a desktop-only scene that adds lines to the F3 panel, which it then shows from the start.</summary>
internal interface IDesktopOverlay
{
    IEnumerable<string> OverlayLines();
}
