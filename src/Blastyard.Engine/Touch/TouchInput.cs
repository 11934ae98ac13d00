using Blastyard.Engine.Core;

namespace Blastyard.Engine.Touch;

/// <summary>Tracks fingers from the mouse and touch points and raises finger events.</summary>
public sealed partial class TouchInput
{
    private readonly GameEngine _engine;

    internal TouchInput(GameEngine engine) => _engine = engine;

    internal void Update() => _ = _engine;
}
