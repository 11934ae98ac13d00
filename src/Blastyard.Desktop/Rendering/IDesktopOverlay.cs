namespace Blastyard.Desktop.Rendering;

/// <summary>A component of a desktop-only scene that draws 2D text over the frame (read-only, after the UI).</summary>
internal interface IDesktopOverlay
{
    void DrawOverlay(SceneRenderer renderer);
}
