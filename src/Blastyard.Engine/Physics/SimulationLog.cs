using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

/// <summary>
/// Every change the engine makes to the simulation, in order, with the steps in between. The benchmark replays it
/// on a bare simulation to time exactly the same work without the engine around it.
/// </summary>
internal sealed class SimulationLog
{
    public enum Kind
    {
        Create, AddShape, ClearShapes, RemoveShape, Friction, Restitution, Position, Orientation, Mass, Motion,
        Velocity, Spin, Gravity, Damping, Ccd, Wake, Impulse, ImpulseAt, Force, Remove, Step,
    }

    public readonly record struct Entry(Kind Kind, JBody? Body, JVector A = default, JVector B = default, JQuaternion Q = default,
        float F = 0, float G = 0, MotionType Motion = MotionType.Static, bool Flag = false, RigidBodyShape? Shape = null);

    public readonly List<Entry> Entries;

    /// <summary>Room for <paramref name="capacity"/> entries made up front, so recording does not grow the list while it is timed.</summary>
    public SimulationLog(int capacity = 0) => Entries = new List<Entry>(capacity);

    public void Add(Entry e) => Entries.Add(e);
}
