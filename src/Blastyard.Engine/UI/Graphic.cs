using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Something the UI draws in its object's rect: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>When true, the pointer hits this element (and its handlers, or its ancestors', receive the events).</summary>
    public bool RaycastTarget = true;

    internal Selectable? TintSource;

    /// <summary>The tint of the button or slider that drives this graphic (white when none does).</summary>
    public Color StateTint => FindTintSource() is { } s ? s.CurrentTint : Color.White;

    private Selectable? FindTintSource()
    {
        if (TintSource is { IsAlive: true }) return TintSource;
        // A control on the same object with no graphic of its own drives this one, whichever was added first.
        foreach (var c in SceneObject.Components)
            if (c is Selectable s && s.IsAlive && (s.TargetGraphic == null || s.TargetGraphic == this))
                return TintSource = s;
        return null;
    }

    /// <summary>The colour to draw with: own colour × the tint of a button or slider that drives it × canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            c *= StateTint;
            return c with { A = c.A * CanvasGroup.Resolve(SceneObject).Alpha };
        }
    }

    /// <summary>The element's place on screen.</summary>
    public UiFrame Frame => UiFrame.Of(SceneObject);
}
