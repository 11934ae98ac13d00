using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Touch;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Once a level ends, won or lost, turns the camera rig slowly about the building: a fixed yaw step each frame fed
/// to the rig's rotator, for as long as the rig exists.
/// </summary>
[RequiresComponent(typeof(PitchYawRotator))]
public sealed class RotateCameraOnGameFinish : Component
{
    private PitchYawRotator? _pitchYawRotation;
    private bool _isRotating;
    [Serialized] private float _rotationSpeed;
    [Serialized] private bool _isInverted;

    public bool IsRotating => _isRotating;

    public float RotationSpeed => _rotationSpeed;

    protected override void Awake() => _pitchYawRotation = GetComponent<PitchYawRotator>();

    protected override void OnEnable()
    {
        PelvarObserver.OnGameComplete.Add(BeginRotatingCamera);
        PelvarObserver.OnGameFail.Add(BeginRotatingCamera);
    }

    protected override void OnDisable()
    {
        PelvarObserver.OnGameComplete.Remove(BeginRotatingCamera);
        PelvarObserver.OnGameFail.Remove(BeginRotatingCamera);
    }

    private void BeginRotatingCamera()
    {
        // Inverted forces the turn to the negative side; it does not flip it, so a second end keeps it there.
        if (_isInverted) _rotationSpeed = -MathF.Abs(_rotationSpeed);
        _isRotating = true;
    }

    // A step per frame, as designed: the orbit is a finishing flourish, and it turns faster at a higher frame rate.
    protected override void Update()
    {
        if (_isRotating) _pitchYawRotation!.RotateYaw(_rotationSpeed);
    }
}
