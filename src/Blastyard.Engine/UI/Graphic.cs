using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Something the UI draws in its object's rect: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>When true, the pointer hits this element (and its handlers, or its ancestors', receive the events).</summary>
    public bool RaycastTarget = true;

    internal Selectable? TintSource;

    /// <summary>The colour to draw with: own colour × the tint of a button or slider that drives it × canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource is { IsAlive: true } s) c *= s.CurrentTint;
            return c with { A = c.A * CanvasGroup.Resolve(SceneObject).Alpha };
        }
    }

    /// <summary>The element's place on screen.</summary>
    public UiFrame Frame => UiFrame.Of(SceneObject);
}
