/*
 * Rebuilds a recorded physics run in a separate Jitter world. The constructor takes the world
 * settings; the caller then passes the log's entries to Apply in their recorded order, because
 * Create entries fill the body map in which later entries look up their body. Apply reports which
 * entries were steps, so a caller can time them or count frames by them.
 */
using Blastyard.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Bench;

/// <summary>
/// A fresh, bare simulation that replays the engine's log call by call: the same bodies, shapes, poses, switches and
/// impulses in the same order, with the steps in between, and nothing of the engine around it.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    private readonly Dictionary<JBody, JBody> _bodies = new();
    /// <summary>
    /// RemoveShape needs this map, as it must name the copy attached here and not the logged shape.
    /// An entry stays in it after its shape is removed.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, RigidBodyShape> _shapes = new();
    private readonly bool _multi;

    public BareReplay(SolveMode solveMode, (int, int) iterations, int substeps, bool allowDeactivation, JVector gravity, bool multi, bool persistent = false)
    {
        _multi = multi;
        World = new World
        {
            SolveMode = solveMode, SolverIterations = iterations, SubstepCount = substeps,
            AllowDeactivation = allowDeactivation, Gravity = gravity,
        };
        if (persistent) World.ThreadModel = World.ThreadModelType.Persistent;
    }

    public World World { get; }

    /// <summary>The replay's body for a body of the log.</summary>
    public JBody? BodyFor(JBody logged) => _bodies.GetValueOrDefault(logged);

    /// <summary>Carries out one logged call; true when it was a step.</summary>
    public bool Apply(in SimulationLog.Entry e)
    {
        // Null when the entry names no body, and for a Create, whose body is not mapped yet. The
        // cases that use b! rely on a body created earlier and not yet removed.
        var b = e.Body == null ? null : _bodies.GetValueOrDefault(e.Body);
        switch (e.Kind)
        {
            case SimulationLog.Kind.Create:
                var made = World.CreateRigidBody();
                // The tag leads back from the new body to the logged one, which is how the window
                // program finds its look.
                made.Tag = e.Body;
                _bodies[e.Body!] = made;
                break;
            case SimulationLog.Kind.AddShape:
                var copy = Copy(e.Shape!);
                _shapes[e.Shape!] = copy;
                // Adding a shape recomputes the mass from the shapes, while clearing or removing
                // one leaves the mass as it was until a Mass entry sets it.
                b!.AddShape(copy, MassInertiaUpdateMode.Update);
                break;
            case SimulationLog.Kind.ClearShapes: b!.ClearShapes(MassInertiaUpdateMode.Preserve); break;
            case SimulationLog.Kind.RemoveShape: b!.RemoveShape(_shapes[e.Shape!], MassInertiaUpdateMode.Preserve); break;
            case SimulationLog.Kind.Friction: b!.Friction = e.F; break;
            case SimulationLog.Kind.Restitution: b!.Restitution = e.F; break;
            case SimulationLog.Kind.Position: b!.Position = e.A; break;
            case SimulationLog.Kind.Orientation: b!.Orientation = e.Q; break;
            case SimulationLog.Kind.Mass: b!.SetMassInertia(e.F); break;
            case SimulationLog.Kind.Motion: b!.MotionType = e.Motion; break;
            case SimulationLog.Kind.Velocity: b!.Velocity = e.A; break;
            case SimulationLog.Kind.Spin: b!.AngularVelocity = e.A; break;
            case SimulationLog.Kind.Gravity: b!.AffectedByGravity = e.Flag; break;
            case SimulationLog.Kind.Damping: b!.Damping = (e.F, e.G); break;
            case SimulationLog.Kind.Ccd: b!.EnableCcd = e.Flag; break;
            case SimulationLog.Kind.Wake: b!.SetActivationState(true); break;
            case SimulationLog.Kind.Impulse: b!.ApplyImpulse(e.A); break;
            case SimulationLog.Kind.ImpulseAt: b!.ApplyImpulse(e.A, e.B); break;
            case SimulationLog.Kind.Force: b!.AddForce(e.A); break;
            case SimulationLog.Kind.Remove:
                World.Remove(b!);
                _bodies.Remove(e.Body!);
                break;
            case SimulationLog.Kind.Step:
                World.Step(e.F, _multi);
                return true;
        }
        return false;
    }

    /// <summary>
    /// An unknown shape type throws, since leaving it out would let the replay drift from the log
    /// unnoticed. The cylinder takes its height first, the capsule its radius.
    /// </summary>
    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation),
        _ => throw new InvalidOperationException($"the replay cannot copy a {s.GetType().Name}"),
    };

    public void Dispose() => World.Dispose();
}
