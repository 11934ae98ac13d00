using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Touch;

namespace Blastyard.Game.Cameras;

/// <summary>
/// One finger drags a target across a plane: its travel since it went down, as a share of the screen's width
/// (x) or height (y) times a sensitivity, is added to where the target stood then. The target is held inside a
/// range centred on the origin of the chosen space, as wide as a bounds visual, and eases toward the aim.
/// </summary>
public sealed class RelativeTouchControls : Component
{
    // Components
    public Transform? TargetTransform;
    public MeshRenderer? HorizontalBoundsVisual;
    public MeshRenderer? VerticalBoundsVisual;

    // Settings
    public ControlType ControlType;
    public ControlSpace ControlSpace;
    public ControlUpdateMethod UpdateMethod;

    public float HorizontalSpeed;
    public float HorizontalSensitivity;

    public float VerticalSpeed;
    public float VerticalSensitivity;

    private float _targetHorizontalPosition;
    private float _xPositionOnFingerDown;
    private float _initialPositionX;
    private float _horizontalBound;
    private float _deltaPositionX;
    private float _targetVerticalPosition;
    private float _yPositionOnFingerDown;
    private float _initialPositionY;
    private float _verticalBound;
    private float _deltaPositionY;
    private Vector3 _targetPosition;
    private Vector2 _fingerPosition;
    private bool _fingerDown;

    protected override void OnEnable()
    {
        Engine.Touch.OnFingerDown += OnFingerDown;
        Engine.Touch.OnFingerUp += OnFingerUp;
        Engine.Touch.OnFingerUpdate += OnFingerUpdate;
    }

    protected override void OnDisable()
    {
        Engine.Touch.OnFingerDown -= OnFingerDown;
        Engine.Touch.OnFingerUp -= OnFingerUp;
        Engine.Touch.OnFingerUpdate -= OnFingerUpdate;
    }

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (UpdateMethod == ControlUpdateMethod.Update && _fingerDown) UpdateTargetPosition();
    }

    protected override void FixedUpdate()
    {
        if (UpdateMethod == ControlUpdateMethod.FixedUpdate && _fingerDown) UpdateTargetPosition();
    }

    protected override void LateUpdate()
    {
        if (UpdateMethod == ControlUpdateMethod.LateUpdate && _fingerDown) UpdateTargetPosition();
    }

    private Vector3 CurrentPosition => ControlSpace == ControlSpace.Local ? TargetTransform!.LocalPosition : TargetTransform!.Position;

    private void OnFingerDown(TouchFinger finger)
    {
        if (finger.IsOverGui) return;
        // The desktop is where this game is played with a mouse: there only the mouse finger drags.
        var accepted = Engine.Platform == RunningPlatform.Desktop ? -1 : 0;
        if (finger.Index != accepted) return;
        _fingerDown = true;
        _xPositionOnFingerDown = finger.ScreenPosition.X;
        _yPositionOnFingerDown = finger.ScreenPosition.Y;
        RefreshInitialPositions();
    }

    private void OnFingerUpdate(TouchFinger finger) => _fingerPosition = finger.ScreenPosition;

    private void OnFingerUp(TouchFinger finger) => _fingerDown = false;

    private void Initialize()
    {
        var p = CurrentPosition;
        _targetPosition = p;
        _horizontalBound = HorizontalBoundsVisual!.Bounds.Size.X;
        _verticalBound = VerticalBoundsVisual!.Bounds.Size.Y;
        _targetHorizontalPosition = p.X;
        _targetVerticalPosition = p.Y;
    }

    private void RefreshInitialPositions()
    {
        var p = CurrentPosition;
        _initialPositionX = p.X;
        _initialPositionY = p.Y;
    }

    private float UpdateTargetPositionX()
    {
        _deltaPositionX = _fingerPosition.X - _xPositionOnFingerDown;
        _targetHorizontalPosition = KeepWithin(_initialPositionX + _deltaPositionX / Engine.Screen.Width * HorizontalSensitivity,
            _horizontalBound, _fingerPosition.X, ref _xPositionOnFingerDown, ref _initialPositionX);
        _horizontalBound = HorizontalBoundsVisual!.Bounds.Size.X;
        return ControlType is ControlType.Horizontal or ControlType.Both ? _targetHorizontalPosition : CurrentPosition.X;
    }

    private float UpdateTargetPositionY()
    {
        _deltaPositionY = _fingerPosition.Y - _yPositionOnFingerDown;
        _targetVerticalPosition = KeepWithin(_initialPositionY + _deltaPositionY / Engine.Screen.Height * VerticalSensitivity,
            _verticalBound, _fingerPosition.Y, ref _yPositionOnFingerDown, ref _initialPositionY);
        _verticalBound = VerticalBoundsVisual!.Bounds.Size.Y;
        return ControlType is ControlType.Vertical or ControlType.Both ? _targetVerticalPosition : CurrentPosition.Y;
    }

    /// <summary>
    /// A target on one axis, stopped at the edge of a bound of that size centred on zero. Stopped there, the drag is
    /// re-anchored at the edge, so turning back leaves it at once.
    /// </summary>
    private static float KeepWithin(float target, float bound, float finger, ref float fingerOnDown, ref float initial)
    {
        if (MathF.Abs(target) < MathF.Abs(bound * 0.5f)) return target;
        target = bound * (target >= 0 ? 1f : -1f) * 0.5f;
        fingerOnDown = finger;
        initial = target;
        return target;
    }

    private void UpdateTargetPosition()
    {
        var x = UpdateTargetPositionX();
        var y = UpdateTargetPositionY();
        var p = CurrentPosition;
        _targetPosition = new Vector3(x, y, p.Z);
        var dt = UpdateMethod == ControlUpdateMethod.FixedUpdate ? Engine.Time.FixedDeltaTime : Engine.Time.DeltaTime;
        var moved = new Vector3(
            p.X + (_targetPosition.X - p.X) * Math.Clamp(dt * HorizontalSpeed, 0f, 1f),
            p.Y + (_targetPosition.Y - p.Y) * Math.Clamp(dt * VerticalSpeed, 0f, 1f),
            _targetPosition.Z);
        if (ControlSpace == ControlSpace.Local) TargetTransform!.LocalPosition = moved;
        else TargetTransform!.Position = moved;
    }
}
