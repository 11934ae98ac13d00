namespace Blastyard.Engine.Core;

/// <summary>A running resumable task; lets its owner stop it.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>The task has run to its end, or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
