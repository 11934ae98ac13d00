using System.Runtime.InteropServices;

namespace Blastyard.Engine.Core;

/// <summary>
/// A named object in the scene graph with a tag, a physics layer, an active flag, a transform and components.
/// Main-thread only. Destruction takes effect at the end of the frame; from then on <see cref="IsAlive"/> is false.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    // The few components the renderer and the replay read, kept apart so their walks touch nothing else.
    private List<Component>? _renderComponents;
    private bool _activeSelf = true;

    /// <summary>Creates a top-level object in the current engine's scene.</summary>
    public SceneObject(string name = "SceneObject") : this(GameEngine.Current, name, register: true) { }

    internal SceneObject(GameEngine engine, string name, bool register)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (register) engine.RegisterRoot(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer index, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>Its simulated body's record, told when the object moves or its components change.</summary>
    internal Physics.PhysicsBody? PhysicsBody;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The components with a <see cref="Component.RenderRole"/>, in the order of <see cref="Components"/>, destroyed
    /// ones until their removal included. Read it within one walk; adding or removing components changes it.
    /// </summary>
    public ReadOnlySpan<Component> RenderComponents => _renderComponents == null ? default : CollectionsMarshal.AsSpan(_renderComponents);

    /// <summary>False once the object's destruction has taken effect (end of the frame in which it was destroyed).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Destroy has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>This object or one of its parents waits to be destroyed at the end of the frame.</summary>
    public bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.IsDestroyPending) return true;
            return false;
        }
    }

    /// <summary>True for a top-level object kept across scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !_constructing;

    /// <summary>While content is being built, no call-ins run.</summary>
    internal bool _constructing;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        var now = ActiveInHierarchy;
        if (was != now) Engine.Lifecycle.HierarchyActiveChanged(this, now);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive != now) Engine.Lifecycle.HierarchyActiveChanged(this, now);
        if (Transform.Parent == null) Engine.RegisterRoot(this);
        else Engine.UnregisterRoot(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        PhysicsBody?.Changed();
        if (component.RenderRole != RenderRole.None) (_renderComponents ??= new List<Component>(1)).Add(component);
        if (ActiveInHierarchy) Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        PhysicsBody?.Changed();
        if (c.RenderRole != RenderRole.None) _renderComponents?.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, depth first; inactive objects skipped unless asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o._components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void MarkDestroyed() => IsAlive = false;

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    public override string ToString() => Name;
}
