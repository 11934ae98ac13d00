using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A list taller than its room: <see cref="Content"/> slides up and down inside this object, which a
/// <see cref="RectMask"/> beside it clips to. The wheel over the view and a drag that starts anywhere in it scroll
/// it (a drag begun on a row's button scrolls and does not press it); code scrolls it with the verbs
/// <see cref="ScrollBy"/>, <see cref="ScrollTo"/> and <see cref="Reveal"/>. The content is anchored and pivoted at
/// the view's top, and whoever fills it sets its height; the scroll never goes past either end.
/// Offsets are canvas units, 0 at the top.
/// </summary>
[Content.RequiresComponent(typeof(RectMask))]
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectLayout? Content;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep = 160f;

    /// <summary>How far the content is scrolled from its top, in canvas units.</summary>
    public float Offset { get; private set; }

    /// <summary>The height of the room the content is seen through, in canvas units.</summary>
    public float ViewHeight => GetComponent<RectLayout>()?.Frame.Rect.Height ?? 0f;

    /// <summary>The furthest the content can scroll: its height beyond the view's; 0 when it fits.</summary>
    public float MaxOffset => Content == null ? 0f : MathF.Max(0f, Content.SizeDelta.Y - ViewHeight);

    /// <summary>True while a drag is scrolling the view.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Scrolls to an offset from the top, kept within the ends.</summary>
    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(float.IsFinite(offset) ? offset : 0f, 0f, MaxOffset);
        Apply();
    }

    /// <summary>Scrolls by <paramref name="units"/> canvas units (positive: further down the list).</summary>
    public void ScrollBy(float units) => ScrollTo(Offset + units);

    /// <summary>Scrolls the least that brings an object of the content (a row, a tile) wholly into view; false when it already is, or is not in the content.</summary>
    public bool Reveal(SceneObject item)
    {
        if (Content == null || GetComponent<RectLayout>() is not { } view || !IsUnder(item.Transform, Content.Transform)) return false;
        var scale = PixelsPerUnit(view);
        var viewRect = view.Frame.WindowRect;
        var itemRect = UiFrame.Of(item).WindowRect;
        var above = (viewRect.Y - itemRect.Y) / scale;
        var below = (itemRect.YMax - viewRect.YMax) / scale;
        var before = Offset;
        if (above > 0f) ScrollBy(-above);
        else if (below > 0f) ScrollBy(MathF.Min(below, -above));
        return Offset != before;
    }

    protected internal override void Update()
    {
        var wheel = Engine.Input.Wheel;
        if (wheel != 0f && IsUnderPointer()) ScrollBy(-wheel * WheelStep);
    }

    // The content may have been filled or emptied since the last frame: keep the scroll within its new ends.
    protected internal override void LateUpdate() => ScrollTo(Offset);

    public void OnBeginDrag(PointerEventData data) => IsDragging = true;

    public void OnDrag(PointerEventData data)
    {
        if (GetComponent<RectLayout>() is { } view) ScrollBy(-data.Delta.Y / PixelsPerUnit(view));
    }

    public void OnEndDrag(PointerEventData data) => IsDragging = false;

    private void Apply()
    {
        if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -Offset);
    }

    // Only when the view is what the pointer is over: a screen laid over the list takes the wheel itself.
    private bool IsUnderPointer() =>
        Engine.UI.Raycast(Engine.Input.PointerPosition) is { } hit && IsUnder(hit.Transform, Transform);

    private static float PixelsPerUnit(RectLayout view)
    {
        var frame = view.Frame;
        var scale = new Vector2(frame.ToWindow.M21, frame.ToWindow.M22).Length();
        return scale > 1e-6f ? scale : 1f;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
