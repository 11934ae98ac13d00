using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Units are canvas units (window pixels divided by
/// the canvas scale factor); X grows to the right and Y downwards, so anchor (0, 0) is the parent's top-left
/// corner and (1, 1) its bottom-right. Anchors that differ stretch the rect with the parent.
/// The object's <see cref="Transform.LocalScale"/> (X, Y) and its rotation about Z (degrees, positive turns
/// counter-clockwise on screen) apply about the pivot, to this object and everything below it.
/// Its <see cref="Transform.LocalPosition"/> is not used: move UI with <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectLayout : Component
{
    /// <summary>Where the rect's top-left corner is anchored, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Where the rect's bottom-right corner is anchored, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rect (fractions of its size) placed at the anchor and used for scale and rotation.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the anchored span; for non-stretching anchors this is the size.</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The pivot's offset from the anchor point.</summary>
    public Vector2 AnchoredPosition;

    private bool _cached;
    private UiFrame _parentAtCache;
    private Vector2 _aMin, _aMax, _pivot, _size, _pos;
    private int _version;
    private UiFrame _frame;

    /// <summary>The rect in the parent's layout units and the matrix to window pixels.</summary>
    public UiFrame Frame
    {
        get
        {
            var parent = UiFrame.Inherited(SceneObject);
            if (_cached && parent == _parentAtCache && _version == Transform.Version && _aMin == AnchorMin && _aMax == AnchorMax
                && _pivot == Pivot && _size == SizeDelta && _pos == AnchoredPosition)
                return _frame;
            _frame = Compute(parent);
            _parentAtCache = parent;
            _version = Transform.Version;
            _aMin = AnchorMin;
            _aMax = AnchorMax;
            _pivot = Pivot;
            _size = SizeDelta;
            _pos = AnchoredPosition;
            _cached = true;
            return _frame;
        }
    }

    /// <summary>The rect in window pixels (the box around it when rotated).</summary>
    public UiRect Rect => Frame.WindowRect;

    /// <summary>The rect's size in canvas units.</summary>
    public Vector2 Size => Frame.Rect.Size;

    /// <summary>True when a window-pixel point is inside the rect, rotation and scale included.</summary>
    public bool ContainsWindowPoint(Vector2 p) => Frame.ContainsWindowPoint(p);

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Places a fixed-size rect at one anchor point of the parent, its pivot offset by <paramref name="position"/>.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    private UiFrame Compute(UiFrame parent)
    {
        var p = parent.Rect;
        var amin = new Vector2(p.X + p.Width * AnchorMin.X, p.Y + p.Height * AnchorMin.Y);
        var amax = new Vector2(p.X + p.Width * AnchorMax.X, p.Y + p.Height * AnchorMax.Y);
        var size = amax - amin + SizeDelta;
        var pivotPoint = amin + (amax - amin) * Pivot + AnchoredPosition;
        var rect = new UiRect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);

        var scale = Transform.LocalScale;
        var angle = ZAngleRadians(Transform.LocalRotation);
        var local = Matrix3x2.Identity;
        if (scale.X != 1 || scale.Y != 1 || angle != 0)
        {
            // Y points down on screen, so a positive angle is turned into a clockwise matrix rotation negated.
            local = Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(scale.X, scale.Y) *
                    Matrix3x2.CreateRotation(-angle) * Matrix3x2.CreateTranslation(pivotPoint);
        }
        return new UiFrame(rect, local * parent.ToWindow);
    }

    private static float ZAngleRadians(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0;
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
    }
}
