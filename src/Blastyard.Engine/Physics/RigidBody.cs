using System.Numerics;
using Blastyard.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blastyard.Engine.Physics;

/// <summary>
/// Makes its object's colliders a moving body. Dynamic bodies are moved by the simulation and drive their transform;
/// kinematic ones follow their transform and push dynamic bodies out of the way. Vectors are in world space.
/// Field edits are picked up at the next physics step; on rubble held at rest, once it moves again.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass = 1f;

    /// <summary>Follows its transform instead of being simulated.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Share of the linear speed lost per second of simulation.</summary>
    public float Drag = 0.12f;

    /// <summary>Share of the spin lost per second of simulation.</summary>
    public float AngularDrag = 0.3f;

    /// <summary>Sweeps the body between steps so fast, small bodies do not pass through thin walls.</summary>
    public bool ContinuousCollision;

    /// <summary>
    /// Rubble: stops being simulated as soon as it has come to rest on still things (the ground, standing walls,
    /// other rubble at rest), not only once everything touching it has; it moves again when pushed, when something
    /// fast touches it, or when what it lies on moves.
    /// </summary>
    public bool SleepsAtRest;

    internal PhysicsBody? Body;

    private Jitter2.Dynamics.RigidBody? Sim
    {
        get
        {
            if (Body == null) return null;
            Engine.Physics.Flush();
            return Body.Body;
        }
    }

    private bool Simulated => Sim is { MotionType: MotionType.Dynamic };

    private bool Resting => Body is { Resting: true };

    /// <summary>Rubble held at rest moves again before it is pushed.</summary>
    private bool Pushable
    {
        get
        {
            if (Body is { Resting: true } held) Engine.Physics.Wake(held);
            return Simulated;
        }
    }

    /// <summary>Linear velocity in metres per second; setting it wakes the body. Only dynamic bodies take it.</summary>
    public Vector3 Velocity
    {
        get => Sim is { } b ? b.Velocity : Vector3.Zero;
        set { if (Pushable) Engine.Physics.SetVelocities(Sim!, value, Sim!.AngularVelocity); }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Sim is { } b ? b.AngularVelocity : Vector3.Zero;
        set { if (Pushable) Engine.Physics.SetVelocities(Sim!, Sim!.Velocity, value); }
    }

    /// <summary>The simulated pose (the transform shows it after each step).</summary>
    public Vector3 Position => Sim is { } b ? b.Position : Transform.Position;

    public Quaternion Rotation => Sim is { } b ? b.Orientation : Transform.Rotation;

    /// <summary>A dynamic body at rest that the simulation has stopped moving until something touches it.</summary>
    public bool IsSleeping => Sim is { MotionType: MotionType.Dynamic } b && !b.IsActive || Resting;

    /// <summary>True while the body is simulated (enabled, not kinematic and not held in place).</summary>
    public bool IsDynamic => Simulated || Resting;

    /// <summary>Changes the velocity at once by impulse ÷ mass (world space, newton-seconds); wakes the body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Pushable) return;
        Sim!.ApplyImpulse((JVector)impulse);
        Engine.Physics.Log?.Add(new(SimulationLog.Kind.Impulse, Sim, A: impulse));
    }

    /// <summary>An impulse at a world point: off-centre points also add spin.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!Pushable) return;
        Sim!.ApplyImpulse((JVector)impulse, (JVector)worldPoint);
        Engine.Physics.Log?.Add(new(SimulationLog.Kind.ImpulseAt, Sim, A: impulse, B: worldPoint));
    }

    /// <summary>A force (newtons) acting through the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Pushable) return;
        Sim!.AddForce((JVector)force);
        Engine.Physics.Log?.Add(new(SimulationLog.Kind.Force, Sim, A: force));
    }

    public void WakeUp()
    {
        _ = Pushable;
        if (Sim is not { } b) return;
        b.SetActivationState(true);
        Engine.Physics.Log?.Add(new(SimulationLog.Kind.Wake, b));
    }

    protected internal override void OnEnable() => Engine.Physics.AddRigidBody(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveRigidBody(this);
}
