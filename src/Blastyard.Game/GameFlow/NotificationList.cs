namespace Blastyard.Game.GameFlow;

/// <summary>
/// The game's one kind of event: an ordered list of handlers. Adding appends (the same handler may be added twice);
/// removing deletes the last equal entry; a raise calls the handlers as they stood when it began.
/// </summary>
public sealed class NotificationList
{
    private readonly List<Action> _handlers = new();

    public bool IsEmpty => _handlers.Count == 0;

    public int Count => _handlers.Count;

    public void Add(Action handler) => _handlers.Add(handler);

    public void Remove(Action handler)
    {
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Raise()
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray()) h();
    }
}

/// <summary>A notification list whose handlers take one argument.</summary>
public sealed class NotificationList<T>
{
    private readonly List<Action<T>> _handlers = new();

    public bool IsEmpty => _handlers.Count == 0;

    public int Count => _handlers.Count;

    public void Add(Action<T> handler) => _handlers.Add(handler);

    public void Remove(Action<T> handler)
    {
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Raise(T arg)
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray()) h(arg);
    }
}

/// <summary>A notification list whose handlers take two arguments.</summary>
public sealed class NotificationList<T1, T2>
{
    private readonly List<Action<T1, T2>> _handlers = new();

    public bool IsEmpty => _handlers.Count == 0;

    public int Count => _handlers.Count;

    public void Add(Action<T1, T2> handler) => _handlers.Add(handler);

    public void Remove(Action<T1, T2> handler)
    {
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Raise(T1 a, T2 b)
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray()) h(a, b);
    }
}
