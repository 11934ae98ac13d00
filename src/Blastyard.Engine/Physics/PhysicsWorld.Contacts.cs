using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly List<Touching> _touching = new();
    private readonly Dictionary<Arbiter, int> _touchingIndex = new();
    private readonly LayerFilter _layerFilter = new();

    // Touches from here on in the list arrived in this step.
    private int _firstNewTouch;

    private struct Touching
    {
        public Arbiter Arbiter;
        public JBody Body1, Body2;
        public ArbiterKey Key;
        public bool Begun, Ended;
    }

    /// <summary>
    /// Pairs of shapes in the order their shapes were made. The simulation's threads report new touches in whatever
    /// order they finish; handed on in that order, the first bomb a touch sets off would differ from run to run.
    /// </summary>
    private static readonly Comparison<Touching> ByShapes = static (a, b) =>
    {
        var c = a.Key.Key1.CompareTo(b.Key.Key1);
        return c != 0 ? c : a.Key.Key2.CompareTo(b.Key.Key2);
    };

    // Both bodies of a pair raise the event; the first one records the pair.
    private void OnBeginCollide(Arbiter a)
    {
        if (_touchingIndex.TryGetValue(a, out var i))
        {
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touching)[i];
            if (!t.Ended) return;
            // The same arbiter object came back for a new touch within one step: report it afresh.
            t.Ended = false;
            t.Begun = false;
            t.Body1 = a.Body1;
            t.Body2 = a.Body2;
            t.Key = a.Handle.Data.Key;
            return;
        }
        _touchingIndex[a] = _touching.Count;
        _touching.Add(new Touching { Arbiter = a, Body1 = a.Body1, Body2 = a.Body2, Key = a.Handle.Data.Key });
    }

    /// <summary>Puts the touches that arrived in this step into a fixed order (see <see cref="ByShapes"/>).</summary>
    private void OrderNewTouches()
    {
        var first = _firstNewTouch;
        var count = _touching.Count - first;
        if (count > 1)
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touching).Slice(first, count).Sort(ByShapes);
            for (var i = first; i < _touching.Count; i++) _touchingIndex[_touching[i].Arbiter] = i;
        }
    }

    private void OnEndCollide(Arbiter a)
    {
        if (_touchingIndex.TryGetValue(a, out var i)) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touching)[i].Ended = true;
    }

    /// <summary>Contact call-ins after the step: begin once per touch, stay every step while an awake body takes part.</summary>
    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DispatchContacts()
    {
        OrderNewTouches();
        var i = 0;
        while (i < _touching.Count)
        {
            var t = _touching[i];
            // A handler earlier in this loop may have removed a body or changed its motion, freeing the pair's contact data.
            var gone = t.Ended || t.Arbiter.Handle.IsZero || !t.Body1.IsValid || !t.Body2.IsValid || t.Arbiter.Body1 != t.Body1 || t.Arbiter.Body2 != t.Body2
                || !(t.Body1.Tag is PhysicsBody { Subscribed: true } || t.Body2.Tag is PhysicsBody { Subscribed: true });
            if (!t.Begun)
            {
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touching)[i].Begun = true;
                if (!t.Arbiter.Handle.IsZero && t.Body1.IsValid && t.Body2.IsValid) Report(t.Arbiter, t.Body1, t.Body2, begin: true);
            }
            else if (!gone && (Awake(t.Body1) || Awake(t.Body2)))
                Report(t.Arbiter, t.Body1, t.Body2, begin: false);

            if (gone)
            {
                RemoveTouching(i);
                continue;
            }
            i++;
        }
        _firstNewTouch = _touching.Count;
    }

    private static bool Awake(JBody b) => b.MotionType != MotionType.Static && b.IsActive;

    private void RemoveTouching(int i)
    {
        _touchingIndex.Remove(_touching[i].Arbiter);
        var last = _touching.Count - 1;
        if (i != last)
        {
            _touching[i] = _touching[last];
            _touchingIndex[_touching[i].Arbiter] = i;
        }
        _touching.RemoveAt(last);
    }

    private void Report(Arbiter a, JBody b1, JBody b2, bool begin)
    {
        if (b1.Tag is not PhysicsBody p1 || b2.Tag is not PhysicsBody p2) return;
        var l1 = begin ? p1.BeginListeners : p1.StayListeners;
        var l2 = begin ? p2.BeginListeners : p2.StayListeners;
        if (l1.Length == 0 && l2.Length == 0) return;

        ref var cd = ref a.Handle.Data;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        float impulse = 0;
        var n = 0;
        var mask = cd.UsageMask;
        Accumulate(ref cd.Contact0, mask & ContactData.MaskContact0, b1, ref point, ref normal, ref impulse, ref n);
        Accumulate(ref cd.Contact1, mask & ContactData.MaskContact1, b1, ref point, ref normal, ref impulse, ref n);
        Accumulate(ref cd.Contact2, mask & ContactData.MaskContact2, b1, ref point, ref normal, ref impulse, ref n);
        Accumulate(ref cd.Contact3, mask & ContactData.MaskContact3, b1, ref point, ref normal, ref impulse, ref n);
        if (n > 0)
        {
            point /= n;
            normal = Vector3.Normalize(normal);
        }
        else point = ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;

        // The normal points from the first body to the second; each side sees it pointing at itself.
        if (l1.Length > 0 && p2.Object.IsAlive) Call(l1, new Contact(p2.Object, point, -normal, impulse), begin);
        if (l2.Length > 0 && p1.Object.IsAlive) Call(l2, new Contact(p1.Object, point, normal, impulse), begin);
    }

    private static void Accumulate(ref ContactData.Contact c, uint used, JBody b1, ref Vector3 point, ref Vector3 normal, ref float impulse, ref int n)
    {
        if (used == 0) return;
        point += (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        normal += (Vector3)c.Normal;
        impulse += c.Impulse;
        n++;
    }

    private void Call(Component[] listeners, Contact contact, bool begin)
    {
        foreach (var c in listeners)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (begin) c.OnContactBegin(contact);
                else c.OnContactStay(contact);
            }
            catch (Exception e)
            {
                _engine.ReportCallInException(c, begin ? "OnContactBegin" : "OnContactStay", e);
            }
        }
    }

    // --- Collision layers ---

    /// <summary>Stops (or lets again) bodies on the two layers from touching each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layerA), $"Layers {layerA} and {layerB} must both be 0 to 31.");
        _layerFilter.Set(layerA, layerB, ignore);
        _world.BroadPhaseFilter = _layerFilter.Any ? _layerFilter : null;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _layerFilter.Ignores(layerA & 31, layerB & 31);

    /// <summary>Reads only the layer table, so worker threads may call it.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly uint[] _ignored = new uint[32];

        public bool Any { get; private set; }

        public void Set(int a, int b, bool ignore)
        {
            if (ignore)
            {
                _ignored[a] |= 1u << b;
                _ignored[b] |= 1u << a;
            }
            else
            {
                _ignored[a] &= ~(1u << b);
                _ignored[b] &= ~(1u << a);
            }
            Any = Array.Exists(_ignored, m => m != 0);
        }

        public bool Ignores(int a, int b) => (_ignored[a] & (1u << b)) != 0;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody.Tag is not PhysicsBody a || sb.RigidBody.Tag is not PhysicsBody b) return true;
            return !Ignores(a.Object.Layer & 31, b.Object.Layer & 31);
        }
    }
}
