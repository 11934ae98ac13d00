/*
 * Drives C# iterators as tasks that pause and resume across frames. Start runs a routine to its
 * first wait and lists it only if it has not finished; Update then resumes each listed task whose
 * wait is over. Both go through Advance, which steps the innermost iterator on the entry's stack
 * and records the next wait in the entry. Stopping only sets a flag on the handle, and the entry
 * leaves the list at the end of Update.
 */
using System.Collections;

namespace Blastyard.Engine.Core;

/// <summary>
/// Runs resumable tasks (C# iterators). A task runs up to its first wait when started, then resumes in the
/// tasks phase of later frames. Tasks of an object are dropped when it is destroyed or deactivated.
/// </summary>
public sealed class TaskScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _tasks = new();

    internal TaskScheduler(GameEngine engine) => _engine = engine;

    /// <summary>Number of tasks still running.</summary>
    public int Count => _tasks.Count;

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        var entry = new Entry(new TaskHandle(owner));
        entry.Stack.Push(routine);
        Advance(entry);
        if (!entry.Handle.IsFinished) _tasks.Add(entry);
        return entry.Handle;
    }

    public void Stop(TaskHandle handle) => handle.IsFinished = true;

    public void StopAll(Component owner)
    {
        // Flags rather than removes, so a running task may call this while Update is walking the
        // list by index.
        foreach (var t in _tasks)
            if (t.Handle.Owner == owner) t.Handle.IsFinished = true;
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        foreach (var t in _tasks)
            if (t.Handle.Owner.SceneObject == obj) t.Handle.IsFinished = true;
    }

    internal void Update()
    {
        var now = _engine.Time.Time;
        // Tasks started by a resumed task are appended past this count, so they are first looked
        // at in the next Update.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Handle.IsFinished || !t.Handle.Owner.IsAlive) { t.Handle.IsFinished = true; continue; }
            // A task that began a frame or seconds wait during this frame cannot resume within it,
            // so even a zero-second wait lasts until the next frame.
            if (t.StartedFrame == _engine.Time.FrameCount) continue;
            if (t.ResumeAt > now) continue;
            if (t.Until != null && !t.Until()) continue;
            Advance(t);
        }
        _tasks.RemoveAll(static t => t.Handle.IsFinished);
    }

    private void Advance(Entry entry)
    {
        entry.ResumeAt = 0;
        entry.Until = null;
        entry.StartedFrame = -1;
        while (entry.Stack.Count > 0)
        {
            var top = entry.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception at any depth ends the whole task; the outer iterators are not
                // resumed.
                _engine.ReportCallInException(entry.Handle.Owner, "task", e);
                entry.Handle.IsFinished = true;
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands back to the one that yielded it in this same
                // call, without costing a frame.
                entry.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    entry.StartedFrame = _engine.Time.FrameCount;
                    return;
                case WaitSeconds w:
                    // Yielding 0.5 seconds at time 2.0 gives 2.5, and the first Update at or past
                    // that time resumes the task.
                    entry.ResumeAt = _engine.Time.Time + w.Seconds;
                    entry.StartedFrame = _engine.Time.FrameCount;
                    return;
                case WaitUntil u:
                    entry.Until = u.Condition;
                    if (u.Condition()) continue;
                    return;
                case IEnumerator nested:
                    entry.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits one frame, as null does.
                    entry.StartedFrame = _engine.Time.FrameCount;
                    return;
            }
        }
        entry.Handle.IsFinished = true;
    }

    private sealed class Entry(TaskHandle handle)
    {
        public TaskHandle Handle { get; } = handle;
        public Stack<IEnumerator> Stack { get; } = new();
        public float ResumeAt;
        public Func<bool>? Until;
        public int StartedFrame = -1;
    }
}
