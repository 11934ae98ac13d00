using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// A second place for a UI rect in a window wider than tall: the rect's own values are its upright layout, these
/// its landscape one, and the widget switches between them whenever the window changes shape.
/// </summary>
[RequiresComponent(typeof(RectLayout))]
public sealed class LandscapeLayout : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 AnchoredPosition;

    /// <summary>The rect's scale in landscape (its upright scale is its transform's).</summary>
    public float Scale = 1f;

    private RectLayout? _layout;
    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition, Vector3 Scale) _upright;
    private bool? _landscape;

    /// <summary>True when a window of this size lays its UI out in landscape.</summary>
    public static bool IsLandscape(int width, int height) => width > height;

    protected override void Awake()
    {
        _layout = GetComponent<RectLayout>();
        _upright = (_layout!.AnchorMin, _layout.AnchorMax, _layout.Pivot, _layout.SizeDelta, _layout.AnchoredPosition, Transform.LocalScale);
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_layout == null) return;
        var landscape = IsLandscape(Engine.Screen.Width, Engine.Screen.Height);
        if (_landscape == landscape) return;
        _landscape = landscape;
        if (landscape)
        {
            _layout.AnchorMin = AnchorMin;
            _layout.AnchorMax = AnchorMax;
            _layout.Pivot = Pivot;
            _layout.SizeDelta = SizeDelta;
            _layout.AnchoredPosition = AnchoredPosition;
            Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        }
        else
        {
            _layout.AnchorMin = _upright.AnchorMin;
            _layout.AnchorMax = _upright.AnchorMax;
            _layout.Pivot = _upright.Pivot;
            _layout.SizeDelta = _upright.SizeDelta;
            _layout.AnchoredPosition = _upright.AnchoredPosition;
            Transform.LocalScale = _upright.Scale;
        }
    }
}
