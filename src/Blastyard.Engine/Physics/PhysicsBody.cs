using System.Numerics;
using Blastyard.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

/// <summary>
/// The physics side of one scene object: its colliders, its rigid body component and the simulated body they make.
/// Owned by <see cref="PhysicsWorld"/>; components only point at it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(SceneObject obj, PhysicsWorld world)
    {
        Object = obj;
        World = world;
    }

    public readonly SceneObject Object;
    public readonly PhysicsWorld World;

    /// <summary>
    /// The object moved or its components changed: the world looks at the body before its next step. A body whose pose
    /// the world itself is writing is not told.
    /// </summary>
    public void Changed()
    {
        if (Changes || WritingPose) return;
        Changes = true;
        World.QueueChanged(this);
    }

    /// <summary>Waiting in the world's list of bodies to look at before the next step.</summary>
    public bool Changes;

    /// <summary>The world is writing the body's pose to its transform.</summary>
    public bool WritingPose;

    /// <summary>Place in the world's list of bodies the simulation moves (dynamic or kinematic), or −1.</summary>
    public int MovingIndex = -1;
    public readonly List<Collider> Colliders = new();
    public RigidBody? Rigid;

    /// <summary>Kept static whatever the rigid body says (an inactive fracture piece).</summary>
    public bool Held;

    /// <summary>Loose rubble come to rest, held static until something moves it (see PhysicsWorld.Rest).</summary>
    public bool Resting;

    /// <summary>Its place among held pieces, in the order they were held (−1 before the first hold).</summary>
    public long HeldOrder = -1;

    /// <summary>The look over touched rubble it last left rest at, and the last one that found it touched.</summary>
    public long LeftRestAtLook = -1, TouchLook = -1;

    /// <summary>Steps in a row the body has been slow enough to rest.</summary>
    public int SlowSteps;

    /// <summary>It has moved since it was let go: only then can it come to rest.</summary>
    public bool Stirred;

    /// <summary>Its velocity after the step before this one: what it came in with if it hit something in this step.</summary>
    public Vector3 VelocityBefore;

    /// <summary>The step in which it last handed its push on to held rubble it woke (it hands it on once a step).</summary>
    public long PushedOnAt = -1;

    /// <summary>Held pieces that came to rest lying on this body: they move again when it does.</summary>
    public List<PhysicsBody>? LyingOnThis;

    public JBody? Body;

    /// <summary>Index in the world's body list, or −1.</summary>
    public int Index = -1;

    /// <summary>Shapes must be rebuilt from the colliders before the next step or query.</summary>
    public bool ShapesDirty;
    public bool InDirtyList;

    /// <summary>Transform version the body's pose was last read from or written to.</summary>
    public int SyncedVersion = int.MinValue;
    public Vector3 BuiltScale;

    // Rigid body settings as last applied, so edits to the component's fields are noticed each step.
    public float AppliedMass = float.NaN;
    public bool AppliedGravity = true;
    public float AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN;
    public bool AppliedCcd;

    /// <summary>The body reports its contacts (some component on the object listens for them).</summary>
    public bool Subscribed;

    /// <summary>The object's components changed since the listeners were last looked for.</summary>
    public bool ListenersStale => Object.Components.Count != _listenerComponentCount;

    // Contact listeners among the object's components, cached until the component list changes.
    private Component[] _beginListeners = Array.Empty<Component>();
    private Component[] _stayListeners = Array.Empty<Component>();
    private int _listenerComponentCount = -1;

    public Jitter2.Dynamics.MotionType WantedMotion =>
        Rigid == null || Held ? Jitter2.Dynamics.MotionType.Static
        : Rigid.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic
        : Resting ? Jitter2.Dynamics.MotionType.Static
        : Jitter2.Dynamics.MotionType.Dynamic;

    public bool IsEmpty => Colliders.Count == 0 && Rigid == null;

    /// <summary>Components on the object that override the begin call-in.</summary>
    public Component[] BeginListeners
    {
        get
        {
            Refresh();
            return _beginListeners;
        }
    }

    /// <summary>Components on the object that override the stay call-in.</summary>
    public Component[] StayListeners
    {
        get
        {
            Refresh();
            return _stayListeners;
        }
    }

    public bool HasListeners => BeginListeners.Length + _stayListeners.Length > 0;

    private void Refresh()
    {
        var comps = Object.Components;
        if (comps.Count == _listenerComponentCount) return;
        _listenerComponentCount = comps.Count;
        var begin = new List<Component>();
        var stay = new List<Component>();
        foreach (var c in comps)
        {
            var (b, s) = ContactListenerTypes.Of(c.GetType());
            if (b) begin.Add(c);
            if (s) stay.Add(c);
        }
        _beginListeners = begin.ToArray();
        _stayListeners = stay.ToArray();
    }
}

/// <summary>Which component types override a contact call-in, found once per type.</summary>
internal static class ContactListenerTypes
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Begin, bool Stay)> Cache = new();

    public static (bool Begin, bool Stay) Of(Type t) => Cache.GetOrAdd(t, static type => (Overrides(type, "OnContactBegin"), Overrides(type, "OnContactStay")));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(Contact)]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
