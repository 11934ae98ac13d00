namespace Blastyard.Game.Build;

/// <summary>
/// The plans before and after each edit, for undo and redo. A new edit drops what could be redone; past
/// <see cref="Capacity"/> steps the oldest is forgotten.
/// </summary>
public sealed class BuildHistory
{
    /// <summary>Steps that can be undone; a plan is a few kilobytes, so keeping many costs little.</summary>
    public const int Capacity = 200;

    private readonly LinkedList<BuildPlan> _undo = new();
    private readonly Stack<BuildPlan> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Remembers <paramref name="before"/>, the plan an edit is about to replace.</summary>
    public void Record(BuildPlan before)
    {
        _undo.AddLast(before);
        if (_undo.Count > Capacity) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>The plan before the last edit, with <paramref name="current"/> kept for a redo; null when there is none.</summary>
    public BuildPlan? Undo(BuildPlan current)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(current);
        return last.Value;
    }

    /// <summary>The plan an undo went back from, with <paramref name="current"/> kept for an undo; null when there is none.</summary>
    public BuildPlan? Redo(BuildPlan current)
    {
        if (!_redo.TryPop(out var next)) return null;
        _undo.AddLast(current);
        return next;
    }

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
