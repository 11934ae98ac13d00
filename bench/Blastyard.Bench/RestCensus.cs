/*
 * Sorts the awake bodies of a running collapse by speed and by what still keeps the slow ones from
 * being held, and prints the counts once per period. Header prints the column titles, then Count
 * is called for each frame in turn. Times and contacts add up over the whole period, while the
 * body counts are a snapshot of its last frame. State carries over between periods, so an instance
 * should follow a single run from frame 0.
 */
using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Jitter2.Dynamics;

namespace Blastyard.Bench;

/// <summary>
/// What the loose pieces of a collapse are doing, every half second: how fast the awake ones move, why the slow ones
/// are not held yet, how many are held, and how many were held and woken since the last count.
/// </summary>
internal sealed class RestCensus
{
    /// <summary>
    /// Period length in frames, and also the divisor of the printed averages, which holds only if
    /// Count sees each frame once.
    /// </summary>
    public const int Every = 30;

    /// <summary>
    /// Running totals as they stood at the last printout; the physics counters only accumulate, so
    /// a period's share is the difference.
    /// </summary>
    private (int Held, int Woken) _last;
    private (int Touch, int Support, int Game) _lastWhy;
    /// <summary>
    /// Body positions at the previous count and at the current one. The two dictionaries swap roles
    /// after each printout.
    /// </summary>
    private Dictionary<Jitter2.Dynamics.RigidBody, System.Numerics.Vector3> _where = new(), _whereNow = new();
    // Pieces slower than 1 m/s now, by how far they went in the last half second: under 5 cm, 5-20 cm, farther;
    // and of those between 0.15 and 1 m/s, how many move more by their spin than along.
    private int _still5, _went20, _wentFar, _spinning;
    private double _ms, _contacts;
    private readonly double[] _timings = new double[(int)Jitter2.World.Timings.Last];

    public static void Header() =>
        Console.WriteLine("  frame  awake  >1m/s  0.15-1  slow:unstirred  slow:young  slow:unsupported  slow:on-moving  slow:ready  held  held+  woken+  fast-in-air  mid-in-air | frame ms  contacts | step phases ms");

    public void Count(int frame, GameEngine engine, double ms)
    {
        var physics = engine.Physics;
        _ms += ms;
        _contacts += physics.World.RawData.ActiveContacts.Length;
        var t = physics.World.DebugTimings;
        for (var k = 0; k < _timings.Length; k++) _timings[k] += t[k];
        // Passes frames 29, 59, 89 and so on, printed as 30, 60, 90.
        if (frame % Every != Every - 1) return;
        _whereNow.Clear();
        int awake = 0, fast = 0, mid = 0, unstirred = 0, young = 0, unsupported = 0, onMoving = 0, ready = 0, fastAir = 0, midAir = 0;
        var bodies = physics.World.RigidBodies;
        // Jitter keeps the active bodies at the front of this list, so stopping at ActiveCount
        // skips the sleeping ones.
        for (var i = 0; i < bodies.ActiveCount; i++)
        {
            var body = bodies[i];
            if (body.MotionType != MotionType.Dynamic || body.Tag is not PhysicsBody pb) continue;
            awake++;
            var speed = PhysicsWorld.RestMeasure(pb);
            var air = body.Contacts.Count == 0;
            var at = (System.Numerics.Vector3)body.Position;
            _whereNow[body] = at;
            // Only a body that was also awake at the previous count has an earlier position to
            // compare with. One that went 8 cm lands in _went20.
            if (speed <= 1 && speed > PhysicsWorld.RestSpeed && _where.TryGetValue(body, out var was))
            {
                var d = System.Numerics.Vector3.Distance(at, was);
                if (d < 0.05f) _still5++; else if (d < 0.2f) _went20++; else _wentFar++;
                // The straight-line part is under 70% of the whole measure: 0.3 m/s along with a
                // measure of 0.6 counts as spinning, 0.5 does not.
                if (((System.Numerics.Vector3)body.Velocity).Length() < speed * 0.7f) _spinning++;
            }
            // Each body lands in exactly one column, so these columns add up to awake. The order
            // decides which reason is given: an unstirred body is never counted as young, and
            // Support is asked only about bodies that pass all earlier tests.
            if (speed > 1) { fast++; if (air) fastAir++; }
            else if (speed > PhysicsWorld.RestSpeed) { mid++; if (air) midAir++; }
            else if (!pb.Stirred) unstirred++;
            else if (pb.SlowSteps < PhysicsWorld.RestSteps) young++;
            else switch (PhysicsWorld.Support(body))
            {
                case PhysicsWorld.SupportKind.None: unsupported++; break;
                case PhysicsWorld.SupportKind.Moving: onMoving++; break;
                default: ready++; break;
            }
        }
        var held = physics.HeldTotal - _last.Held;
        var woken = physics.WokenTotal - _last.Woken;
        _last = (physics.HeldTotal, physics.WokenTotal);
        var inv = CultureInfo.InvariantCulture;
        // Phases averaging under 0.05 ms a frame are left out: 3 ms over the period prints as
        // 0.10, 1.2 ms is dropped.
        var phases = string.Join(" ", Enumerable.Range(0, _timings.Length).Where(k => _timings[k] / Every >= 0.05)
            .Select(k => string.Create(inv, $"{(Jitter2.World.Timings)k} {_timings[k] / Every:0.00}")));
        Console.WriteLine(string.Create(inv, $"  {frame + 1,5}  {awake,5}  {fast,5}  {mid,6}  {unstirred,14}  {young,10}  {unsupported,16}  {onMoving,14}  {ready,10}  {physics.RestingBodyCount,4}  {held,5}  {woken,6}  {fastAir,11}  {midAir,10} | {_ms / Every,8:0.00}  {_contacts / Every,8:0} | {phases}"));
        Console.WriteLine($"         0.15-1 m/s moved in 0.5 s: <5 cm {_still5}, 5-20 cm {_went20}, farther {_wentFar}; moving mostly by spin {_spinning}");
        Console.WriteLine($"         woken: touched {physics.WokenByTouch - _lastWhy.Touch}, what it lay on moved {physics.WokenBySupport - _lastWhy.Support}, by the game {physics.WokenByGame - _lastWhy.Game}");
        _lastWhy = (physics.WokenByTouch, physics.WokenBySupport, physics.WokenByGame);
        _still5 = _went20 = _wentFar = _spinning = 0;
        (_where, _whereNow) = (_whereNow, _where);
        // After the swap this holds the older positions; emptying it lets go of those bodies and
        // keeps the capacity for reuse.
        _whereNow.Clear();
        _ms = _contacts = 0;
        Array.Clear(_timings);
    }
}
