using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI;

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

    /// <summary>Canvas units the hand bobs away from what it points at and back.</summary>
    [Serialized] private float _bob = 18f;

    /// <summary>The line's shapes in canvas units: one long line, else two short ones where a long one has no room.</summary>
    [Serialized] private Vector2[] _lineShapes = [new(760, 100), new(440, 170)];

    private RectLayout? _hand;
    private Image? _handImage;
    private RectLayout? _bubble;
    private TextLabel? _line;
    private bool _done;

    /// <summary>What the guide says now, or null while it shows nothing.</summary>
    public string? Line { get; private set; }

    /// <summary>The window point the hand points at now.</summary>
    public Vector2 PointsAt { get; private set; }

    /// <summary>The window rect of what the hand points at now: the control, or an empty rect at a point.</summary>
    public UiRect Target { get; private set; }

    /// <summary>Where the hand and the line are now, in window pixels (the hand at rest, before its bob).</summary>
    public GuidePlacement.Place Placed { get; private set; }

    protected override void OnEnable() => BombManager.OnDemolishButtonPressed.Add(OnDetonation);

    protected override void OnDisable() => BombManager.OnDemolishButtonPressed.Remove(OnDetonation);

    protected override void Start()
    {
        _done = Engine.Prefs.GetInt(SeenKey) > 0;
        if (_done || _view == null || Engine.FindObjectOfType<GameplayHud>() is not { } hud) return;
        var view = Engine.Resources.Instantiate(_view, hud.Transform);
        _hand = view.Transform.Find("Hand")?.SceneObject.GetComponent<RectLayout>();
        _handImage = _hand?.GetComponent<Image>();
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
            Target = boom.GetComponent<RectLayout>()!.Rect;
            PointsAt = Target.Center;
            Show(BoomLine);
        }
        else if (BuildingCentre(camera) is { } centre)
        {
            PointsAt = centre;
            Target = new UiRect(centre.X, centre.Y, 0, 0);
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
        // Laid out in window pixels, clear of every control and of the toy detonator, then written back in canvas units.
        var scale = new Vector2(frame.ToWindow.M11, frame.ToWindow.M12).Length();
        var keepClear = ShownControls.Rects(Engine).Where(c => !Within(c, Target)).ToList();
        if (Engine.FindObjectOfType<Detonation.DetonatorPlacement>() is { } toy && Camera.Main is { } camera && toy.ScreenRect(camera) is { } toyRect)
            keepClear.Add(toyRect);
        var shapes = _lineShapes.Select(v => v * scale).ToList();
        var bobPixels = _bob * scale;
        var place = GuidePlacement.For(Target, _hand.SizeDelta.X * scale, shapes, new Vector2(Engine.Screen.Width, Engine.Screen.Height), keepClear, bobPixels);
        Placed = place;
        if (_handImage != null && _handImage.Sprite?.Shape != place.Way && Engine.Assets.Find<Sprite>(SpriteFor(place.Way)) is { } sprite)
            _handImage.Sprite = sprite;
        var bob = GuidePlacement.Away(place.Way) * bobPixels * (0.5f + 0.5f * MathF.Sin(Engine.Time.Time * 5f));
        _hand.AnchoredPosition = Vector2.Transform(place.Hand.Position + bob, toView);
        _bubble.SizeDelta = _lineShapes[place.LineShape];
        _bubble.AnchoredPosition = Vector2.Transform(place.Line.Position, toView);
    }

    private static string SpriteFor(SpriteShape way) => way switch
    {
        SpriteShape.HandDown => "HandDown",
        SpriteShape.HandLeft => "HandLeft",
        SpriteShape.HandRight => "HandRight",
        _ => "Hand",
    };

    // The control pointed at and its own parts (BOOM!'s label) are what the fingertip touches.
    private static bool Within(UiRect a, UiRect outer) =>
        outer.Width > 0 && a.X >= outer.X - 0.5f && a.Y >= outer.Y - 0.5f && a.XMax <= outer.XMax + 0.5f && a.YMax <= outer.YMax + 0.5f;
}
