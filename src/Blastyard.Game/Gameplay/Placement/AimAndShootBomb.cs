using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Touch;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>
/// Turns the player's clicks into bombs: a click on a placed bomb recalls it; otherwise the ray through the pointer
/// puts a bomb on the first building piece it meets and one on the first interior surface behind it. Bombs are
/// thrown from near the camera. Clicks count only while the level is being played, and not once its result is on
/// its way (a click meant for the result's buttons must not land on the rubble). A click that places nothing is
/// answered where it met the world.
/// </summary>
public sealed class AimAndShootBomb : Component
{
    public const string BombLayerName = GameLayers.Bombs;
    public const string DestructableLayerName = GameLayers.Destructable;
    public const string InteriorLayerName = GameLayers.Interior;

    private Camera? _mainCamera;

    /// <summary>Added to the camera's position to give where bombs are thrown from and recalled to (world space).</summary>
    [Serialized] private Vector3 _bombSpawnLocationOffset = new(0f, -1f, 0f);

    [Serialized] private float _targetingDistance = 500f;


    [Serialized] private TapIndicator? _tapIndicator;

    // Fingers that went down while the level was not being played: their release must not place (the start click).
    private readonly HashSet<TouchFinger> _pressedOutsidePlay = new();

    private int _bombLayer => Engine.Layers.GetMask(BombLayerName);
    private int _destructableLayer => Engine.Layers.GetMask(DestructableLayerName);
    private int _interiorLayer => Engine.Layers.GetMask(InteriorLayerName);

    public TapIndicator? TapIndicator => _tapIndicator;

    /// <summary>Where new bombs are thrown from and recalled bombs fly back to.</summary>
    public Vector3 ThrowPoint => (_mainCamera ?? Camera.Main)?.Transform.Position + _bombSpawnLocationOffset ?? _bombSpawnLocationOffset;

    protected override void Awake()
    {
        Engine.Touch.OnFingerTap += OnFingerTap;
        Engine.Touch.OnFingerDown += OnFingerDown;
        Engine.Touch.OnFingerUp += OnFingerUp;
    }

    protected override void OnDestroy()
    {
        Engine.Touch.OnFingerTap -= OnFingerTap;
        Engine.Touch.OnFingerDown -= OnFingerDown;
        Engine.Touch.OnFingerUp -= OnFingerUp;
    }

    private MissAnswer? _missAnswer;

    protected override void Start()
    {
        _mainCamera = Camera.Main;
        _missAnswer = GetComponent<MissAnswer>();
    }

    /// <summary>True while clicks may place or recall bombs: the level is played and its result is not on its way.</summary>
    public static bool TakesClicks => GameManager.IsLevelInPlay && BombManager.Instance is not { IsResultPending: true };

    private void OnFingerDown(TouchFinger finger)
    {
        if (!GameManager.IsLevelInPlay) _pressedOutsidePlay.Add(finger);
    }

    // Runs after the tap in the same frame, so the set only holds fingers still on the screen.
    private void OnFingerUp(TouchFinger finger) => _pressedOutsidePlay.Remove(finger);

    private void OnFingerTap(TouchFinger finger)
    {
        if (!TakesClicks || _pressedOutsidePlay.Contains(finger)) return;
        if (finger.IsOverGui) return;
        if (PointerRay() is { } ray && DetonatorClick.Under(Engine.Physics, ray, _targetingDistance) != null) return;
        if (!IsSpaceFreeOfBombs()) return;
        var before = BombManager.Instance?.ActiveBombCount ?? 0;
        CheckForDestructables(_destructableLayer);
        CheckForDestructables(_interiorLayer);
        if ((BombManager.Instance?.ActiveBombCount ?? 0) == before) AnswerMiss();
    }

    private void AnswerMiss()
    {
        if (_missAnswer == null || BombManager.Instance is not { } manager || PointerRay() is not { } ray) return;
        var stockLeft = manager.StockOf(manager.CurrentBombType) > 0;
        _missAnswer.Answer(PlacementRule.Miss(Engine.Physics, ray, _targetingDistance, _destructableLayer | _interiorLayer, _bombLayer, stockLeft, Engine.Input.PointerPosition), ray);
    }

    private Ray? PointerRay()
    {
        var camera = _mainCamera.Alive() ? _mainCamera : _mainCamera = Camera.Main;
        return camera == null ? null : PlacementRule.RayThrough(camera, Engine.Input.PointerPosition);
    }

    /// <summary>False when the click met a placed bomb: that bomb is recalled (if it still can be) and the click ends.</summary>
    public bool IsSpaceFreeOfBombs()
    {
        if (PointerRay() is not { } ray) return true;
        var bomb = PlacementRule.BombUnder(Engine.Physics, ray, _targetingDistance, _bombLayer);
        if (bomb == null) return true;
        bomb.RecallBomb(ThrowPoint);
        _tapIndicator?.HideTapIndicator();
        return false;
    }

    /// <summary>One placement attempt against one layer: the 1-unit spacing, then the stock, then the bomb.</summary>
    public void CheckForDestructables(int layerMaskToCheck)
    {
        var manager = BombManager.Instance;
        if (manager == null || PointerRay() is not { } ray) return;
        var last = _tapIndicator?.Transform.Position ?? Vector3.PositiveInfinity;
        var forward = (_mainCamera ?? Camera.Main)?.Transform.Forward ?? -Vector3.UnitZ;
        var spots = PlacementRule.Spots(Engine.Physics, ray, _targetingDistance, [layerMaskToCheck], last, manager.ActiveBombCount, int.MaxValue, forward);
        if (spots.Count == 0) return;
        if (!manager.CheckIfCanFireBomb()) return;
        var spot = spots[0];
        if (_tapIndicator != null)
        {
            _tapIndicator.Transform.Position = spot.Point;
            _tapIndicator.Transform.Rotation = PlacementRule.RotationInto(-spot.Normal, forward);
            _tapIndicator.SelectNewLocation();
        }
        SpawnBomb(spot.Point, spot.Rotation);
    }

    /// <summary>What a click at a screen point would do now: the bomb it would recall, or the spots it would fill.</summary>
    public (BombBase? Recall, List<PlacementSpot> Spots) Preview(Vector2 screenPoint)
    {
        var camera = _mainCamera.Alive() ? _mainCamera : Camera.Main;
        var manager = BombManager.Instance;
        if (camera == null || manager == null || !TakesClicks) return (null, []);
        var ray = PlacementRule.RayThrough(camera, screenPoint);
        if (DetonatorClick.Under(Engine.Physics, ray, _targetingDistance) != null) return (null, []);
        var bomb = PlacementRule.BombUnder(Engine.Physics, ray, _targetingDistance, _bombLayer);
        if (bomb != null) return (bomb.IsWaiting ? bomb : null, []);
        var left = manager.StockOf(manager.CurrentBombType);
        var last = _tapIndicator?.Transform.Position ?? Vector3.PositiveInfinity;
        return (null, PlacementRule.Spots(Engine.Physics, ray, _targetingDistance, [_destructableLayer, _interiorLayer], last, manager.ActiveBombCount, left, camera.Transform.Forward));
    }

    public void SpawnBomb(Vector3 desiredPosition, Quaternion rotation) =>
        BombManager.Instance?.SpawnBomb(ThrowPoint, desiredPosition, rotation);

    /// <summary>Every placed bomb flies back into the stock; bombs already counting down stay. Returns how many came back.</summary>
    public int TakeAllBack()
    {
        if (BombManager.Instance is not { } manager) return 0;
        var recalled = 0;
        foreach (var bomb in manager.ActiveBombs.ToArray())
        {
            if (!bomb.Alive() || !bomb.IsWaiting) continue;
            bomb.RecallBomb(ThrowPoint);
            recalled++;
        }
        if (recalled > 0) _tapIndicator?.HideTapIndicator();
        return recalled;
    }
}
