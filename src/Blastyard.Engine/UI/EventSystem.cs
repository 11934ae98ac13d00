using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI pointer events on the top-most raycast target under it. Canvases are hit in
/// sort order (higher first), objects inside a canvas in reverse draw order (later siblings are on top).
/// An event goes to the first object, from the hit element up through its parents, with a handler for it.
/// A click is a press that goes down and comes up on the same click handler without a drag having begun;
/// a drag begins once the pointer moves <see cref="DragThreshold"/> from where it went down, and its begin-drag
/// event carries the press position.
/// </summary>
public sealed class EventSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _scratch = new();
    private readonly List<Canvas> _slots = new();
    private PointerEventData? _press;
    private Vector2 _framePointer;
    private bool _frameOverGui;
    private int _frameStamp = -1;
    private SceneObject? _clickObjectAtDown;

    internal EventSystem(GameEngine engine) => _engine = engine;

    /// <summary>Drag threshold in window pixels at a 540-pixel-wide window; it grows with larger windows.</summary>
    public float BaseDragThreshold { get; set; } = 10f;

    /// <summary>How far (window pixels) a press must move before it counts as a drag.</summary>
    public float DragThreshold => BaseDragThreshold * MathF.Max(1f, MathF.Min(_engine.Screen.Width, _engine.Screen.Height) / 540f);

    /// <summary>When false, the pointer produces no UI events (the UI still draws).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The press in progress, if the pointer is down.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>
    /// Set by the game's screen manager: the screen stack as id names, top first. Tools (the UI dump) read it;
    /// null when no screen manager runs.
    /// </summary>
    public Func<IReadOnlyList<string>>? ScreenStackProvider { get; set; }

    /// <summary>The active canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer is over an element that takes pointer input.</summary>
    public bool IsPointerOverGui() => IsPointerOverGui(_engine.Input.PointerPosition);

    /// <summary>True when a window-pixel point is over an element that takes pointer input.</summary>
    public bool IsPointerOverGui(Vector2 position) => Raycast(position) != null;

    /// <summary>
    /// Like <see cref="IsPointerOverGui(Vector2)"/>, but for the pointer's own position this frame it answers for the
    /// UI as it was before this frame's pointer events ran, so a tap that closes a menu still counts as over it.
    /// </summary>
    public bool WasOverGuiBeforeEvents(Vector2 position) =>
        _frameStamp == _engine.Time.FrameCount && position == _framePointer ? _frameOverGui : IsPointerOverGui(position);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void ProcessInput()
    {
        if (!Enabled)
        {
            _press = null;
            return;
        }
        var input = _engine.Input;
        var pos = input.PointerPosition;
        // What the pointer was over before any handler could change the UI (a click that closes a menu, say).
        _framePointer = pos;
        _frameOverGui = Raycast(pos) != null;
        _frameStamp = _engine.Time.FrameCount;
        var pressed = input.WasPressed(PointerButton.Left);
        var released = input.WasReleased(PointerButton.Left);
        var held = input.IsHeld(PointerButton.Left);

        // A release then a new press inside one frame: finish the old press first.
        if (_press != null && pressed && released && held)
        {
            Move(pos);
            Release(pos);
            Press(pos);
            return;
        }
        if (pressed && _press == null) Press(pos);
        if (_press != null) Move(pos);
        if (released && _press != null) Release(pos);
        if (_press != null && !held && !released) _press = null; // the press was lost (focus change); drop it quietly
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        var data = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            Button = PointerButton.Left,
            PressTime = _engine.Time.Time,
            PointerPressRaycast = hit,
            PointerEnter = hit,
        };
        _press = data;
        if (hit == null)
        {
            _clickObjectAtDown = null;
            return;
        }
        data.PointerPress = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        _clickObjectAtDown = FindHandlerObject<IPointerClickHandler>(hit);
        data.PointerDrag = FindDragObject(hit);
    }

    private void Move(Vector2 pos)
    {
        var data = _press!;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (data.PointerDrag is { } drag && !data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            // The drag begins where the press began, however far the pointer jumped in this frame.
            data.Position = data.PressPosition;
            if (drag.IsAlive && drag.ActiveInHierarchy) ExecuteOn<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Position = pos;
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is { IsAlive: true, ActiveInHierarchy: true } target)
            ExecuteOn<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 pos)
    {
        var data = _press!;
        _press = null;
        data.Position = pos;
        var hitNow = Raycast(pos);
        data.PointerEnter = hitNow;
        if (data.PointerPress is { IsAlive: true } down) ExecuteOn<IPointerUpHandler>(down, data, static (h, d) => h.OnPointerUp(d));
        if (!data.Dragging && _clickObjectAtDown is { IsAlive: true, ActiveInHierarchy: true } clickObj && hitNow != null
            && FindHandlerObject<IPointerClickHandler>(hitNow) == clickObj)
            ExecuteOn<IPointerClickHandler>(clickObj, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && data.PointerDrag is { IsAlive: true } drag)
            ExecuteOn<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        _clickObjectAtDown = null;
    }

    /// <summary>The top-most raycast target (a graphic with its raycast flag, or a slider) under a window-pixel point, or null.</summary>
    public SceneObject? Raycast(Vector2 position)
    {
        CollectDrawList(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var node = _scratch[i];
            if (!node.Group.BlocksRaycasts) continue;
            if (node.Clip is { } clip && !clip.Contains(position)) continue;
            foreach (var c in node.Object.Components)
            {
                // Sliders draw themselves, so they are hit without an image of their own.
                var target = c is Graphic g ? g.RaycastTarget : c is Slider;
                if (!target || !c.IsActiveAndEnabled) continue;
                if (UiFrame.Of(node.Object).ContainsWindowPoint(position)) return node.Object;
                break;
            }
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="list"/> with every active UI object in draw order, bottom first: canvases by sort
    /// order (ties in hierarchy order), each canvas's objects depth first. Nested canvases that override sorting
    /// are drawn in their own place, not with their parent. Objects waiting to be destroyed are left out.
    /// </summary>
    public void CollectDrawList(List<UiNode> list)
    {
        list.Clear();
        var slots = _slots;
        slots.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.HasOwnSortingSlot && !HiddenByDisabledCanvas(c) && !c.SceneObject.IsDestroyPendingInHierarchy) slots.Add(c);
        if (slots.Count > 1) slots.Sort(CompareSlots);
        foreach (var slot in slots)
            Walk(slot.SceneObject, slot, CanvasGroup.Resolve(slot.SceneObject), 0, list, top: true, clip: null);
    }

    private static void Walk(SceneObject obj, Canvas canvas, GroupState group, int depth, List<UiNode> list, bool top, UiRect? clip)
    {
        if (!top)
        {
            foreach (var c in obj.Components)
            {
                if (c is Canvas nested && nested.IsAlive)
                {
                    if (!nested.Enabled || nested.OverrideSorting) return;
                    canvas = nested;
                }
                else if (c is CanvasGroup g && g.IsAlive && g.Enabled)
                    group = new GroupState(group.Alpha * g.Alpha, group.Interactable && g.Interactable, group.BlocksRaycasts && g.BlocksRaycasts);
            }
        }
        list.Add(new UiNode(obj, canvas, group, depth, clip));
        if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var own = UiFrame.Of(obj).WindowRect;
            // Nothing under a mask that is clipped away entirely can show: an empty rect at its corner hides it all.
            clip = clip is { } outer ? UiRect.Intersect(outer, own) ?? new UiRect(own.X, own.Y, 0, 0) : own;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A screen popped this frame goes at the frame's end: it must not be drawn or hit in its last frame.
            if (child.ActiveSelf && !child.IsDestroyPending) Walk(child, canvas, group, depth + 1, list, top: false, clip);
        }
    }

    private static bool HiddenByDisabledCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }

    private static int CompareSlots(Canvas a, Canvas b)
    {
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        if (byOrder != 0) return byOrder;
        var pa = HierarchyKey(a.Transform);
        var pb = HierarchyKey(b.Transform);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> HierarchyKey(Transform t)
    {
        var key = new List<int>();
        for (var x = t; x != null; x = x.Parent) key.Add(x.GetSiblingIndex());
        key.Reverse();
        return key;
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    private static SceneObject? FindDragObject(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is IBeginDragHandler or IDragHandler or IEndDragHandler && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    private SceneObject? Execute<T>(SceneObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandlerObject<T>(start);
        if (target != null) ExecuteOn(target, data, call);
        return target;
    }

    private void ExecuteOn<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                _engine.ReportCallInException(c, typeof(T).Name, e);
            }
        }
    }
}
