using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blastyard.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

/// <summary>
/// The hits of each step, for whatever reacts to things running into each other (pieces knocked loose, the knock of
/// rubble). Every body reports when it starts touching another; the touch becomes a hit in the first step the solver
/// pushes the two apart, read from the simulation's own impulses. Bodies at rest on each other begin no touch, so a
/// settled pile reports nothing. The list comes in the order of the bodies' making, never in the order the touches
/// arrived (with worker threads that order changes from run to run).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Steps a new touch may wait for its first push before it is dropped: the simulation finds a touch at the end of
    /// a step and solves it in the next, and a touch foreseen for a fast body may come a step early.
    /// </summary>
    private const int ImpactWaitSteps = 2;

    private Action<Arbiter>? _onImpactBegin;
    private readonly List<PendingImpact> _pendingImpacts = new();
    private readonly HashSet<Arbiter> _pendingArbiters = new();
    private readonly List<SortedImpact> _sortedImpacts = new();
    private readonly List<Impact> _impacts = new();

    /// <summary>A touch begun but not pushed on yet: the bodies' velocities as they came together.</summary>
    private struct PendingImpact
    {
        public Arbiter Arbiter;
        public JBody Body1, Body2;
        public Vector3 Velocity1, Spin1, Velocity2, Spin2;
        public int Age;
    }

    private readonly record struct SortedImpact(ulong First, ulong Second, ulong Key1, ulong Key2, Impact Impact);

    /// <summary>
    /// The hits of the last physics step, in a stable order (by which body was made first, then the other). Valid
    /// until the next step; read it by index.
    /// </summary>
    public IReadOnlyList<Impact> Impacts => _impacts;

    /// <summary>Hits reported so far.</summary>
    public long ImpactTotal { get; private set; }

    /// <summary>Every body reports its new touches (a static one too: it may be let go later).</summary>
    private void WatchImpacts(JBody body)
    {
        _onImpactBegin ??= OnImpactBegin;
        body.BeginCollide += _onImpactBegin;
    }

    // Both bodies of a pair raise the event; the first one records it.
    private void OnImpactBegin(Arbiter a)
    {
        JBody b1 = a.Body1, b2 = a.Body2;
        if (!_pendingArbiters.Add(a))
        {
            // The other body of the pair, right after the first; or the simulation reused an ended touch's arbiter
            // for another pair while the old touch waited: the new touch takes its place.
            if (_pendingImpacts[^1].Arbiter == a && _pendingImpacts[^1].Body1 == b1 && _pendingImpacts[^1].Body2 == b2) return;
            var at = _pendingImpacts.FindIndex(p => p.Arbiter == a);
            if (at < 0 || _pendingImpacts[at].Body1 == b1 && _pendingImpacts[at].Body2 == b2) return;
            _pendingImpacts.RemoveAt(at);
        }
        _pendingImpacts.Add(new PendingImpact
        {
            Arbiter = a,
            Body1 = b1,
            Body2 = b2,
            Velocity1 = b1.Velocity,
            Spin1 = b1.AngularVelocity,
            Velocity2 = b2.Velocity,
            Spin2 = b2.AngularVelocity,
        });
    }

    /// <summary>After the simulation's step: touches it pushed on become this step's hits, sorted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectImpacts()
    {
        _impacts.Clear();
        if (_pendingImpacts.Count == 0) return;
        var pending = CollectionsMarshal.AsSpan(_pendingImpacts);
        var kept = 0;
        for (var i = 0; i < pending.Length; i++)
        {
            ref var p = ref pending[i];
            var a = p.Arbiter;
            var valid = !a.Handle.IsZero && p.Body1.IsValid && p.Body2.IsValid && a.Body1 == p.Body1 && a.Body2 == p.Body2;
            if (valid && TryReadImpact(ref p, out var hit))
            {
                _sortedImpacts.Add(hit);
                valid = false;
            }
            else if (valid && ++p.Age > ImpactWaitSteps) valid = false;
            if (!valid)
            {
                _pendingArbiters.Remove(a);
                continue;
            }
            pending[kept++] = p;
        }
        _pendingImpacts.RemoveRange(kept, _pendingImpacts.Count - kept);
        if (_sortedImpacts.Count == 0) return;
        if (_sortedImpacts.Count > 1) _sortedImpacts.Sort(static (x, y) =>
        {
            var c = x.First.CompareTo(y.First);
            if (c == 0) c = x.Second.CompareTo(y.Second);
            if (c == 0) c = x.Key1.CompareTo(y.Key1);
            return c != 0 ? c : x.Key2.CompareTo(y.Key2);
        });
        foreach (var s in _sortedImpacts) _impacts.Add(s.Impact);
        ImpactTotal += _sortedImpacts.Count;
        _sortedImpacts.Clear();
    }

    /// <summary>The hit of a touch the solver pushed on in this step; false while it has not pushed yet.</summary>
    private static bool TryReadImpact(ref PendingImpact p, out SortedImpact hit)
    {
        hit = default;
        var a = p.Arbiter;
        JBody b1 = p.Body1, b2 = p.Body2;
        if (b1.Tag is not PhysicsBody p1 || b2.Tag is not PhysicsBody p2) return false;
        ref var cd = ref a.Handle.Data;
        // A contact point the solver used counts even when the bodies parted again within the step (a bounce).
        var mask = cd.UsageMask;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        float impulse = 0;
        var n = 0;
        Add(ref cd.Contact0, mask & (ContactData.MaskContact0 | ContactData.MaskContact0 << 4), b1, ref point, ref normal, ref impulse, ref n);
        Add(ref cd.Contact1, mask & (ContactData.MaskContact1 | ContactData.MaskContact1 << 4), b1, ref point, ref normal, ref impulse, ref n);
        Add(ref cd.Contact2, mask & (ContactData.MaskContact2 | ContactData.MaskContact2 << 4), b1, ref point, ref normal, ref impulse, ref n);
        Add(ref cd.Contact3, mask & (ContactData.MaskContact3 | ContactData.MaskContact3 << 4), b1, ref point, ref normal, ref impulse, ref n);
        if (n == 0 || !(impulse > 0) || normal == Vector3.Zero) return false;
        if (!p1.Object.IsAlive || !p2.Object.IsAlive) return false;
        point /= n;
        normal = Vector3.Normalize(normal);

        // How fast the two closed along the normal as they came together, spin included, at the hit's point.
        var at1 = p.Velocity1 + Vector3.Cross(p.Spin1, point - (Vector3)b1.Position);
        var at2 = p.Velocity2 + Vector3.Cross(p.Spin2, point - (Vector3)b2.Position);
        var speed = MathF.Max(0f, Vector3.Dot(at1 - at2, normal));

        var key = cd.Key;
        // The normal points from the first body to the second; A is the body made first.
        if (b1.RigidBodyId <= b2.RigidBodyId)
            hit = new SortedImpact(b1.RigidBodyId, b2.RigidBodyId, key.Key1, key.Key2, new Impact(p1.Object, p2.Object, point, normal, impulse, speed));
        else
            hit = new SortedImpact(b2.RigidBodyId, b1.RigidBodyId, key.Key1, key.Key2, new Impact(p2.Object, p1.Object, point, -normal, impulse, speed));
        return true;
    }

    /// <summary>
    /// What the body pressed on in the last step, and how hard: each touch the solver pushed on, with the other
    /// object, the point, the normal pointing at the other (the way the body pushed it) and the impulse. For whatever
    /// follows up a hit while the body is still being stopped (a falling slab through the pieces it broke).
    /// </summary>
    internal void ReadPresses(RigidBody rigid, List<Press> into)
    {
        into.Clear();
        if (rigid.Body is not { Body: { IsValid: true } body }) return;
        foreach (var arbiter in body.Contacts)
        {
            var first = arbiter.Body1 == body;
            var other = first ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not PhysicsBody o || !o.Object.IsAlive) continue;
            ref var cd = ref arbiter.Handle.Data;
            var mask = cd.UsageMask;
            var point = Vector3.Zero;
            var normal = Vector3.Zero;
            float impulse = 0;
            var n = 0;
            Add(ref cd.Contact0, mask & (ContactData.MaskContact0 | ContactData.MaskContact0 << 4), arbiter.Body1, ref point, ref normal, ref impulse, ref n);
            Add(ref cd.Contact1, mask & (ContactData.MaskContact1 | ContactData.MaskContact1 << 4), arbiter.Body1, ref point, ref normal, ref impulse, ref n);
            Add(ref cd.Contact2, mask & (ContactData.MaskContact2 | ContactData.MaskContact2 << 4), arbiter.Body1, ref point, ref normal, ref impulse, ref n);
            Add(ref cd.Contact3, mask & (ContactData.MaskContact3 | ContactData.MaskContact3 << 4), arbiter.Body1, ref point, ref normal, ref impulse, ref n);
            if (n == 0 || !(impulse > 0) || normal == Vector3.Zero) continue;
            normal = Vector3.Normalize(normal);
            // The normal pushes the second body along it.
            into.Add(new Press(o.Object, point / n, first ? normal : -normal, impulse, other.RigidBodyId, cd.Key.Key1 ^ cd.Key.Key2 << 32));
        }
        // The simulation keeps a body's touches in a set: put them in the order the other bodies were made.
        if (into.Count > 1) into.Sort(static (a, b) =>
        {
            var c = a.OtherId.CompareTo(b.OtherId);
            return c != 0 ? c : a.ShapeKey.CompareTo(b.ShapeKey);
        });
    }

    /// <summary>A touch read by <see cref="ReadPresses"/>: what the body pressed on, where, which way and how hard.</summary>
    internal readonly record struct Press(SceneObject Other, Vector3 Point, Vector3 Normal, float Impulse, ulong OtherId, ulong ShapeKey);

    private static void Add(ref ContactData.Contact c, uint used, JBody b1, ref Vector3 point, ref Vector3 normal, ref float impulse, ref int n)
    {
        if (used == 0) return;
        point += (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        normal += (Vector3)c.Normal;
        impulse += c.Impulse;
        n++;
    }
}
