using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.UI;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// Next to the pointer over a placed bomb, the words that say a click takes it back (the halo around the bomb is the
/// ghost's). Sits on the gameplay view, which stays enabled, and shows or hides the hint it names.
/// </summary>
public sealed class RecallHintLabel : Component
{
    /// <summary>The hint: a pill with its words, anchored at the view's top-left corner.</summary>
    [Serialized] private RectLayout? _hint;

    /// <summary>Canvas units from the pointer to the hint's top-left corner, clear of the cursor's arrow.</summary>
    [Serialized] private Vector2 _offset = new(24, 20);

    protected override void LateUpdate()
    {
        if (_hint == null) return;
        var show = PlacementGhost.Active is { RecallTarget: not null } && GetComponent<GameplayHud>() is not { IsShown: false };
        if (_hint.SceneObject.ActiveSelf != show) _hint.SceneObject.SetActive(show);
        if (!show) return;
        var view = UiFrame.Of(SceneObject);
        if (!Matrix3x2.Invert(view.ToWindow, out var toView)) return;
        var pointer = Vector2.Transform(Engine.Input.PointerPosition, toView);
        var size = _hint.SizeDelta;
        // Beside the pointer on whichever side lies over no control (below right first), inside the view; kept inside
        // the view near its edges when every side covers one.
        Vector2[] corners =
        [
            pointer + _offset, pointer + new Vector2(-_offset.X - size.X, _offset.Y),
            pointer + new Vector2(_offset.X, -_offset.Y - size.Y), pointer - _offset - size,
            new(Math.Clamp(pointer.X + _offset.X, 0, Math.Max(0, view.Rect.Width - size.X)), Math.Clamp(pointer.Y + _offset.Y, 0, Math.Max(0, view.Rect.Height - size.Y))),
        ];
        var places = corners.Select(c => InWindow(view, c, size)).ToList();
        var chosen = ShownControls.FirstClear(places, ShownControls.Rects(Engine), Engine.Screen.Width, Engine.Screen.Height);
        _hint.AnchoredPosition = chosen >= 0 ? corners[chosen] : corners[^1];
    }

    private static UiRect InWindow(UiFrame view, Vector2 corner, Vector2 size)
    {
        var a = Vector2.Transform(corner, view.ToWindow);
        var b = Vector2.Transform(corner + size, view.ToWindow);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
