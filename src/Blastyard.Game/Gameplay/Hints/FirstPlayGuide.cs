using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Hints;

/// <summary>
/// The first-play guide of the first level: a hand points at the building ("Click the building to place a bomb"),
/// and once a bomb is placed, at BOOM!. It shows on the player's first play only: the detonation that ends it is
/// remembered in the preferences.
/// </summary>
public sealed class FirstPlayGuide : Component
{
    /// <summary>The preference key that says the guide has been followed to its end.</summary>
    public const string SeenKey = "FirstPlayGuideSeen";

    public const string PlaceLine = "Click the building to place a bomb";
    public const string BoomLine = "Press BOOM! to set it off";

    /// <summary>The guide's look: a hand and a line, laid over the gameplay view.</summary>
    [Serialized] private Template? _view;

    /// <summary>Canvas units the hand bobs towards what it points at.</summary>
    [Serialized] private float _bob = 18f;

    private RectLayout? _hand;
    private RectLayout? _bubble;
    private TextLabel? _line;
    private bool _done;

    /// <summary>What the guide says now, or null while it shows nothing.</summary>
    public string? Line { get; private set; }

    /// <summary>The window point the hand points at now.</summary>
    public Vector2 PointsAt { get; private set; }

    protected override void OnEnable() => BombManager.OnDemolishButtonPressed.Add(OnDetonation);

    protected override void OnDisable() => BombManager.OnDemolishButtonPressed.Remove(OnDetonation);

    protected override void Start()
    {
        _done = Engine.Prefs.GetInt(SeenKey) > 0;
        if (_done || _view == null || Engine.FindObjectOfType<GameplayHud>() is not { } hud) return;
        var view = Engine.Resources.Instantiate(_view, hud.Transform);
        _hand = view.Transform.Find("Hand")?.SceneObject.GetComponent<RectLayout>();
        _bubble = view.Transform.Find("Bubble")?.SceneObject.GetComponent<RectLayout>();
        _line = _bubble?.GetComponentInChildren<TextLabel>();
        Show(null);
    }

    private void OnDetonation()
    {
        if (_done || !GameManager.IsLevelInPlay) return;
        _done = true;
        Engine.Prefs.SetInt(SeenKey, 1);
        Show(null);
    }

    protected override void LateUpdate()
    {
        if (_done || !GameManager.IsLevelInPlay || BombManager.Instance is not { } manager || Camera.Main is not { } camera)
        {
            Show(null);
            return;
        }
        var boom = Engine.FindObjectOfType<GameplayHud>()?.DetonateButton;
        if (manager.ActiveBombCount > 0 && boom != null && boom.SceneObject.ActiveInHierarchy)
        {
            var r = boom.GetComponent<RectLayout>()!.Rect;
            PointsAt = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.3f);
            Show(BoomLine);
        }
        else if (BuildingCentre(camera) is { } centre)
        {
            PointsAt = centre;
            Show(PlaceLine);
        }
        else Show(null);
    }

    // A point a click would put a bomb on: of the pieces a ray from the camera meets, the one nearest the middle
    // of the building on screen (the middle itself may be a window or a doorway).
    private Vector2? BuildingCentre(Camera camera)
    {
        if (DemolitionManager.Instance is not { } demolition) return null;
        Bounds? all = null;
        foreach (var piece in demolition.Pieces)
            if (piece.Alive() && piece.GetComponent<MeshRenderer>() is { } r) all = all is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        if (all is not { } box) return null;
        var middle = camera.WorldToScreenPoint((box.Min + box.Max) * 0.5f);
        if (middle.Z <= 0) return null;
        var centre = new Vector2(middle.X, middle.Y);
        var mask = Engine.Layers.GetMask(GameLayers.Destructable);
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var piece in demolition.Pieces)
        {
            if (!piece.Alive() || piece.GetComponent<MeshRenderer>() is not { } r) continue;
            var p = camera.WorldToScreenPoint(r.Bounds.Center);
            var at = new Vector2(p.X, p.Y);
            var d = Vector2.Distance(at, centre);
            if (p.Z <= 0 || d >= bestDistance) continue;
            if (!Engine.Physics.Raycast(camera.ScreenPointToRay(at), out _, 500f, mask)) continue;
            best = at;
            bestDistance = d;
        }
        return best ?? centre;
    }

    private void Show(string? line)
    {
        Line = line;
        if (_hand == null || _bubble == null) return;
        var shown = line != null;
        if (_hand.SceneObject.ActiveSelf != shown) _hand.SceneObject.SetActive(shown);
        if (_bubble.SceneObject.ActiveSelf != shown) _bubble.SceneObject.SetActive(shown);
        if (!shown) return;
        if (_line != null) _line.Text = line!;
        var frame = UiFrame.Of(_hand.Transform.Parent!.SceneObject);
        if (!Matrix3x2.Invert(frame.ToWindow, out var toView)) return;
        var at = Vector2.Transform(PointsAt, toView);
        // The hand hangs below what it points at, its fingertip on it, bobbing towards it.
        var bob = _bob * (0.5f + 0.5f * MathF.Sin(Engine.Time.Time * 5f));
        _hand.AnchoredPosition = at + new Vector2(-_hand.SizeDelta.X * 0.5f, bob);
        var size = _bubble.SizeDelta;
        var below = at.Y + _hand.SizeDelta.Y + 10f;
        var y = below + size.Y <= frame.Rect.Height ? below : at.Y - size.Y - 30f;
        _bubble.AnchoredPosition = new Vector2(Math.Clamp(at.X - size.X * 0.5f, 0, Math.Max(0, frame.Rect.Width - size.X)), y);
    }
}
