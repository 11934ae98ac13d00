using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Placement;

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
        var p = Vector2.Transform(Engine.Input.PointerPosition, toView) + _offset;
        // Kept inside the view near its right and bottom edges.
        var size = _hint.SizeDelta;
        p.X = Math.Clamp(p.X, 0, Math.Max(0, view.Rect.Width - size.X));
        p.Y = Math.Clamp(p.Y, 0, Math.Max(0, view.Rect.Height - size.Y));
        _hint.AnchoredPosition = p;
    }
}
