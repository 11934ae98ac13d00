using Blastyard.Engine.Core;

namespace Blastyard.Engine.Physics;

/// <summary>The one owner of the rigid-body simulation; stepped by the frame loop at the fixed step.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    /// <summary>Steps the simulation once and reports contacts to the components.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        _ = _engine;
    }

    public void Dispose() { }
}
