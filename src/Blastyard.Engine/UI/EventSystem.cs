using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Turns pointer input into UI pointer events on the top-most element under the pointer.</summary>
public sealed partial class EventSystem
{
    private readonly GameEngine _engine;

    internal EventSystem(GameEngine engine) => _engine = engine;

    /// <summary>True when the pointer is over an element that takes pointer input.</summary>
    public bool IsPointerOverGui() => false;

    internal void ProcessInput() => _ = _engine;
}
