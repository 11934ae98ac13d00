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
    public PhysicsBody(SceneObject obj) => Object = obj;

    public readonly SceneObject Object;
    public readonly List<Collider> Colliders = new();
    public RigidBody? Rigid;

    /// <summary>Kept static whatever the rigid body says (an inactive fracture piece).</summary>
    public bool Held;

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

    // Contact listeners among the object's components, cached until the component list changes.
    private Component[] _listeners = Array.Empty<Component>();
    private int _listenerComponentCount = -1;

    public Jitter2.Dynamics.MotionType WantedMotion =>
        Rigid == null || Held ? Jitter2.Dynamics.MotionType.Static
        : Rigid.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic
        : Jitter2.Dynamics.MotionType.Dynamic;

    public bool IsEmpty => Colliders.Count == 0 && Rigid == null;

    /// <summary>Components on the object that override a contact call-in.</summary>
    public Component[] Listeners
    {
        get
        {
            var comps = Object.Components;
            if (comps.Count == _listenerComponentCount) return _listeners;
            _listenerComponentCount = comps.Count;
            var list = new List<Component>();
            foreach (var c in comps)
                if (ContactListenerTypes.Listens(c.GetType())) list.Add(c);
            _listeners = list.ToArray();
            return _listeners;
        }
    }
}

/// <summary>Which component types override a contact call-in, found once per type.</summary>
internal static class ContactListenerTypes
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Listens(Type t) => Cache.GetOrAdd(t, static type => Overrides(type, "OnContactBegin") || Overrides(type, "OnContactStay"));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(Contact)]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
