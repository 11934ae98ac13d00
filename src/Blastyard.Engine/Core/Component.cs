using System.Collections;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the overridable call-ins at fixed moments
/// of the frame (see <see cref="GameEngine"/>). Main-thread only.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool Removed;

    protected Component() => RenderRole = ComponentTypeInfo.Of(GetType()).RenderRole;

    /// <summary>What the renderer reads of this component, if anything; fixed by its type.</summary>
    public RenderRole RenderRole { get; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>False once the component or its object has been destroyed (end of frame).</summary>
    public bool IsAlive => _sceneObject != null && !Removed && _sceneObject.IsAlive;

    /// <summary>Enabled components on active objects receive their per-frame call-ins.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy && !Removed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    // Call-ins. Overridden by game and engine behaviours; the engine calls each only where the type overrides it.

    /// <summary>Once, when the component first comes alive (its object active), before <see cref="OnEnable"/>.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every physics step, after the world has stepped and contacts were reported.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame, after tasks, delayed calls and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>A contact with another body has begun.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Every physics step while a contact lasts.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>When the component or its object is destroyed (or its scene unloaded).</summary>
    protected internal virtual void OnDestroy() { }

    // Helpers available to every component.

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a resumable task owned by this component; it runs up to its first wait at once.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(TaskHandle handle) => Engine.Tasks.Stop(handle);

    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action action, float seconds) => Engine.DelayedCalls.Schedule(this, action, seconds);

    /// <summary>Calls this component's method of that name (no parameters, any access) once after the delay.</summary>
    public void Invoke(string methodName, float seconds) => Engine.DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public bool IsInvoking() => Engine.DelayedCalls.HasAny(this);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Engine.Destroy(obj);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c?._sceneObject != null) c.Engine.Destroy(c);
    }

    /// <summary>Marks a top-level object (or the top of this object's hierarchy) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Engine.KeepAcrossSceneLoads(obj);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
