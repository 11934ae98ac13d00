namespace Blastyard.Desktop.Input;

/// <summary>
/// Mouse presses and releases read from the platform's own events beside the window library, which keeps one state
/// per button and so loses a click that goes down and up between two frames.
/// </summary>
internal interface INativeMouseButtons : IDisposable
{
    /// <summary>What the log says is reading the buttons.</summary>
    string Name { get; }

    /// <summary>Adds what was reported since the last call, oldest first. Main thread, after the window library's poll.</summary>
    void Collect(MouseButtonQueue queue);
}
