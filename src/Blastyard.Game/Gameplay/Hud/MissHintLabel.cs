using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Placement;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// Next to the point of a click that placed nothing, for a moment, the line that says why ("Nothing to stick to
/// there"). Sits on the gameplay view and shows or hides the hint it names.
/// </summary>
public sealed class MissHintLabel : Component
{
    /// <summary>The hint: a pill with its words, anchored at the view's top-left corner.</summary>
    [Serialized] private RectLayout? _hint;

    [Serialized] private TextLabel? _text;

    /// <summary>Canvas units from the click to the hint's top-left corner, clear of the cursor's arrow.</summary>
    [Serialized] private Vector2 _offset = new(24, 20);

    protected override void LateUpdate()
    {
        if (_hint == null) return;
        var miss = MissAnswer.Active?.Showing;
        var show = miss != null && GetComponent<GameplayHud>() is not { IsShown: false };
        if (_hint.SceneObject.ActiveSelf != show) _hint.SceneObject.SetActive(show);
        if (!show) return;
        if (_text != null) _text.Text = miss!.Line;
        var view = UiFrame.Of(SceneObject);
        if (!Matrix3x2.Invert(view.ToWindow, out var toView)) return;
        var p = Vector2.Transform(miss!.ScreenPoint, toView) + _offset;
        var size = _hint.SizeDelta;
        p.X = Math.Clamp(p.X, 0, Math.Max(0, view.Rect.Width - size.X));
        p.Y = Math.Clamp(p.Y, 0, Math.Max(0, view.Rect.Height - size.Y));
        _hint.AnchoredPosition = p;
    }
}
