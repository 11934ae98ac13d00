using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Where a UI object sits: its rect in layout units (the canvas's units, before its own scale and rotation)
/// and the matrix that takes layout units to window pixels.
/// </summary>
public readonly record struct UiFrame(UiRect Rect, Matrix3x2 ToWindow)
{
    /// <summary>The four corners in window pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) WindowCorners =>
        (Vector2.Transform(new Vector2(Rect.X, Rect.Y), ToWindow),
         Vector2.Transform(new Vector2(Rect.XMax, Rect.Y), ToWindow),
         Vector2.Transform(new Vector2(Rect.XMax, Rect.YMax), ToWindow),
         Vector2.Transform(new Vector2(Rect.X, Rect.YMax), ToWindow));

    /// <summary>The window-pixel box around the (possibly rotated) rect.</summary>
    public UiRect WindowRect
    {
        get
        {
            var (a, b, c, d) = WindowCorners;
            return UiRect.Bounding(a, b, c, d);
        }
    }

    /// <summary>True when a window-pixel point lies inside the rect, rotation and scale included.</summary>
    public bool ContainsWindowPoint(Vector2 p)
    {
        if (!Matrix3x2.Invert(ToWindow, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(p, inv));
    }

    /// <summary>The frame of any object: from its layout when it has one, the whole parent otherwise.</summary>
    public static UiFrame Of(SceneObject obj)
    {
        if (obj.GetComponent<RectLayout>() is { } layout && !IsRootCanvas(obj)) return layout.Frame;
        return Inherited(obj);
    }

    /// <summary>The frame an object without its own layout takes: the UI area of the window for a root canvas, the parent's otherwise.</summary>
    internal static UiFrame Inherited(SceneObject obj)
    {
        if (IsRootCanvas(obj))
        {
            var canvas = obj.GetComponent<Canvas>()!;
            var s = canvas.ScaleFactor;
            if (s <= 0 || float.IsNaN(s)) s = 1;
            var area = obj.Engine.Screen.UiArea;
            return new UiFrame(new UiRect(0, 0, area.Width / s, area.Height / s),
                Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(area.X, area.Y));
        }
        if (obj.Transform.Parent is { } parent) return Of(parent.SceneObject);
        var sc = obj.Engine.Screen;
        return new UiFrame(new UiRect(0, 0, sc.Width, sc.Height), Matrix3x2.Identity);
    }

    private static bool IsRootCanvas(SceneObject obj) => obj.GetComponent<Canvas>() is { } c && c.IsRootCanvas;
}
