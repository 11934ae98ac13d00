using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// One UI object in draw order: the object, the canvas it draws with, the canvas-group state over it, and the window
/// rect it is clipped to by the <see cref="RectMask"/>s above it (null when none is).
/// </summary>
public readonly record struct UiNode(SceneObject Object, Canvas Canvas, GroupState Group, int Depth, UiRect? Clip = null)
{
    /// <summary>The part of the object's window rect left by its clip; null when the clip hides all of it.</summary>
    public UiRect? VisibleRect
    {
        get
        {
            var rect = UiFrame.Of(Object).WindowRect;
            return Clip is { } clip ? UiRect.Intersect(rect, clip) : rect;
        }
    }
}
