using Blastyard.Engine.Core;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Cameras;

/// <summary>
/// The sky (and the haze far things fade into) of a day or night set-up: while it is enabled the main camera clears
/// to its colour.
/// </summary>
public sealed class SkySetting : Component
{
    public Color SkyColor = new(0.53f, 0.75f, 0.93f);

    /// <summary>The camera to colour; the main camera when not set.</summary>
    public EngineCamera? TargetCamera;

    protected override void OnEnable() => Apply();

    // The camera may come later in the scene file than the set-up.
    protected override void Start() => Apply();

    private void Apply()
    {
        var camera = TargetCamera.Alive() ? TargetCamera : EngineCamera.Main;
        if (camera != null) camera.BackgroundColor = SkyColor;
    }
}
