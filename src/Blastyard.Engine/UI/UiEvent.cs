using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A UI event with two sets of listeners: the persistent ones that come with the scene data (<see cref="Calls"/>
/// and <see cref="AddPersistentListener"/>) and the ones code adds at run time. Persistent listeners run first.
/// <see cref="RemoveAllListeners"/> clears only the code-added set.
/// </summary>
public class UiEvent
{
    /// <summary>Listeners from scene data.</summary>
    public List<PersistentCall> Calls = new();

    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    /// <summary>Number of code-added listeners.</summary>
    public int ListenerCount => _runtime.Count;

    /// <summary>Number of persistent listeners (scene data and <see cref="AddPersistentListener"/>).</summary>
    public int PersistentListenerCount => Calls.Count + _persistent.Count;

    public void AddListener(Action listener) => _runtime.Add(listener);

    /// <summary>Removes one code-added registration of the listener; a listener that is not there is ignored.</summary>
    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    /// <summary>Removes every code-added listener; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Adds a listener that belongs to the object's set-up, as scene data would.</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(listener);

    /// <summary>Calls every listener; <paramref name="owner"/> anchors the paths of persistent calls.</summary>
    public void Invoke(SceneObject? owner = null)
    {
        if (owner != null)
            foreach (var call in Calls.ToArray()) call.Invoke(owner, null, null);
        foreach (var l in _persistent.ToArray()) l();
        foreach (var l in _runtime.ToArray()) l();
    }
}

/// <summary>A UI event that passes a value (a slider's new value, for example).</summary>
public class UiEvent<T>
{
    /// <summary>Listeners from scene data; their method may take the value or nothing.</summary>
    public List<PersistentCall> Calls = new();

    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public int ListenerCount => _runtime.Count;

    public int PersistentListenerCount => Calls.Count + _persistent.Count;

    public void AddListener(Action<T> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => _runtime.Remove(listener);

    /// <summary>Removes every code-added listener; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void AddPersistentListener(Action<T> listener) => _persistent.Add(listener);

    public void Invoke(T value, SceneObject? owner = null)
    {
        if (owner != null)
            foreach (var call in Calls.ToArray()) call.Invoke(owner, value, typeof(T));
        foreach (var l in _persistent.ToArray()) l(value);
        foreach (var l in _runtime.ToArray()) l(value);
    }
}
