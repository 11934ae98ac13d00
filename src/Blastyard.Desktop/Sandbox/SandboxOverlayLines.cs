using Blastyard.Desktop.Rendering;
using Blastyard.Game.Gameplay.Sandbox;

namespace Blastyard.Desktop.Sandbox;

/// <summary>The sandbox's controls under the frame counters, which a sandbox shows from the start.</summary>
internal sealed class SandboxOverlayLines : IDesktopOverlay
{
    public static readonly SandboxOverlayLines Instance = new();

    private SandboxOverlayLines() { }

    public IEnumerable<string> OverlayLines() => [SandboxController.Controls];
}
