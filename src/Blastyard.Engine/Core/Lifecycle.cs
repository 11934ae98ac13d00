/*
 * Turns changes in a component's or object's state into ordered calls on the component's
 * overrides. Adding, enabling or activating leads through Awake to Enable, which joins the
 * per-frame lists and queues Start; Disable and Destroyed undo this. The engine's frame runs the
 * pending starts before the fixed steps and again before Update, then walks the lists. Flags kept
 * on the component (Awoken, EnabledCalled, StartQueued, Started, Removed) stop a call-in from
 * repeating, whichever path asks for it.
 */
namespace Blastyard.Engine.Core;

/// <summary>
/// Makes the engine's call-ins: awake, enable, disable, start, and the per-frame and per-step lists.
/// Components are called only for the call-ins their type overrides.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly CallList _update = new();
    private readonly CallList _fixed = new();
    private readonly CallList _late = new();
    private List<Component> _pendingStart = new();

    public Lifecycle(GameEngine engine) => _engine = engine;

    public void ComponentAdded(Component c)
    {
        // Components of an inactive object wait here without Awake; Activate makes up for it when
        // the object becomes active.
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled) Enable(c);
    }

    public void EnabledChanged(Component c)
    {
        if (c.Removed || !c.SceneObject.IsAlive) return;
        if (c.IsActiveAndEnabled)
        {
            Awake(c);
            Enable(c);
        }
        else Disable(c);
    }

    /// <summary>An object's active-in-hierarchy flag flipped; walk the part of its subtree that follows it.</summary>
    public void HierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components.ToArray();
        // All components get Awake before any gets OnEnable, so OnEnable can rely on its siblings.
        // The copied array and repeated checks allow for call-ins that add, remove or deactivate.
        foreach (var c in comps) if (!c.Removed) Awake(c);
        foreach (var c in comps) if (!c.Removed && c.Enabled && obj.ActiveInHierarchy) Enable(c);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Activate(child.SceneObject);
    }

    private void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray()) Disable(c);
        _engine.Tasks.StopAllOnObject(obj);
        // A child whose own flag is off was already inactive, so its subtree is left alone.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
    }

    public void Awake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so a state change made inside Awake cannot run it again.
        c.Awoken = true;
        Call(c, "Awake", static x => x.Awake());
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled || !c.IsActiveAndEnabled) return;
        c.EnabledCalled = true;
        var info = ComponentTypeInfo.Of(c.GetType());
        // The lists are joined before OnEnable runs, so a component that disables itself there is
        // taken out again by Disable.
        if (info.HasUpdate) _update.Add(c);
        if (info.HasFixedUpdate) _fixed.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        Call(c, "OnEnable", static x => x.OnEnable());
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>The last call-ins of a component that is going away.</summary>
    public void Destroyed(Component c)
    {
        // Must precede Removed and OnDestroy: the component leaves the lists and gets OnDisable
        // first.
        Disable(c);
        c.Removed = true;
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
    }

    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart;
            // A Start that enables further components fills this new list, and the outer loop runs
            // them in the same call.
            _pendingStart = new List<Component>();
            foreach (var c in batch)
            {
                // Cleared even when Start is skipped below, so a component disabled while waiting
                // is queued again by its next Enable.
                c.StartQueued = false;
                if (c.Started || c.Removed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, "Start", static x => x.Start());
            }
        }
    }

    public void RunFixedUpdate()
    {
        foreach (var c in _fixed.Snapshot())
            if (c.EnabledCalled && c.Started) Call(c, "FixedUpdate", static x => x.FixedUpdate());
    }

    public void RunUpdate()
    {
        foreach (var c in _update.Snapshot())
            if (c.EnabledCalled && c.Started) Call(c, "Update", static x => x.Update());
    }

    public void RunLateUpdate()
    {
        // A component added during Update is already in this list, but Started is still false, so
        // its first LateUpdate comes next frame.
        foreach (var c in _late.Snapshot())
            if (c.EnabledCalled && c.Started) Call(c, "LateUpdate", static x => x.LateUpdate());
    }

    /// <summary>Runs one call-in; an exception is logged with its place and does not stop the frame.</summary>
    public void Call(Component c, string what, Action<Component> callIn)
    {
        try
        {
            callIn(c);
        }
        catch (Exception e)
        {
            _engine.ReportCallInException(c, what, e);
        }
    }

    /// <summary>A list of components with a cached array, so the list may change while it is being walked.</summary>
    private sealed class CallList
    {
        private readonly List<Component> _items = new();
        private Component[] _snapshot = Array.Empty<Component>();
        private bool _dirty;

        public void Add(Component c) { _items.Add(c); _dirty = true; }

        public void Remove(Component c) { if (_items.Remove(c)) _dirty = true; }

        public Component[] Snapshot()
        {
            // A change builds a new array and leaves the one being walked intact; unchanged lists
            // allocate nothing.
            if (_dirty) { _snapshot = _items.ToArray(); _dirty = false; }
            return _snapshot;
        }
    }
}
