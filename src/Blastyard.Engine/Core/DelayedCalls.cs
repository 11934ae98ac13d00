/*
 * Holds pending calls in one list, each with its owner, its due game time and the frame it was
 * scheduled in. Both ways of scheduling end in that list, a method name being first resolved to a
 * delegate. Update takes out the calls that are due, runs them in order of due time and discards
 * those whose owner is no longer alive.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blastyard.Engine.Core;

/// <summary>Calls scheduled after a delay of game time, by delegate or by method name; dropped when the owner is destroyed.</summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly GameEngine _engine;
    private readonly List<Call> _calls = new();

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    public int Count => _calls.Count;

    public void Schedule(Component owner, Action action, float seconds) =>
        _calls.Add(new Call(owner, action, _engine.Time.Time + Math.Max(0, seconds), _engine.Time.FrameCount));

    /// <summary>
    /// The name is resolved now, not when the call falls due, so an unknown one logs an error here
    /// and queues nothing.
    /// </summary>
    public void Schedule(Component owner, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method == null)
        {
            _engine.Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName} couldn't be called: no method of that name without parameters.");
            return;
        }
        Schedule(owner, () => method.Invoke(owner, null), seconds);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection on a derived type does not return private methods of its base classes, so
        // each level is searched by itself, the most derived first.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public void CancelAll(Component owner) => _calls.RemoveAll(c => c.Owner == owner);

    public bool HasAny(Component owner) => _calls.Exists(c => c.Owner == owner);

    internal void Update()
    {
        var now = _engine.Time.Time;
        var frame = _engine.Time.FrameCount;
        List<Call>? due = null;
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (!c.Owner.IsAlive) { _calls.RemoveAt(i); continue; }
            // A zero delay still waits for the next frame's tasks phase, like a short wait.
            if (c.DueAt <= now && (c.ScheduledFrame < frame || c.DueAt < now))
            {
                (due ??= new()).Add(c);
                _calls.RemoveAt(i);
            }
        }
        if (due == null) return;
        due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
        // Due calls have already left the list, so an action may schedule more without disturbing
        // this loop; the new ones wait for a later Update.
        foreach (var c in due)
        {
            if (!c.Owner.IsAlive) continue;
            try
            {
                c.Action();
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what a named method throws; the inner exception is the one
                // worth reporting.
                _engine.ReportCallInException(c.Owner, "delayed call", e.InnerException);
            }
            catch (Exception e)
            {
                _engine.ReportCallInException(c.Owner, "delayed call", e);
            }
        }
    }

    private readonly record struct Call(Component Owner, Action Action, float DueAt, int ScheduledFrame);
}
