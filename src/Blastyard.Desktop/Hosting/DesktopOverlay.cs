using Blastyard.Desktop.Rendering;

namespace Blastyard.Desktop.Hosting;

/// <summary>Draws the overlays that scene components ask for (the sandbox's counters) over everything else.</summary>
internal sealed class DesktopOverlay
{
    public void Draw(SceneRenderer renderer)
    {
        foreach (var o in renderer.Overlays) o.DrawOverlay(renderer);
    }
}
