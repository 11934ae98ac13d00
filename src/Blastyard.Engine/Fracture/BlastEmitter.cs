using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// An explosion at its object's position. It activates the fracture bodies within <see cref="Radius"/> (then checks
/// what their buildings still stand on), shatters pieces close to the centre, and pushes every dynamic body within the
/// radius away with an impulse that falls off linearly from <see cref="Strength"/> at the centre to nothing at the edge.
/// </summary>
public sealed class BlastEmitter : Component
{
    /// <summary>Reach of the blast in world units.</summary>
    public float Radius = 4f;

    /// <summary>Impulse (newton-seconds) given to a body right at the centre.</summary>
    public float Strength = 12f;

    /// <summary>Pushes are aimed from this far below the centre, so the blast lifts what it hits.</summary>
    public float UpwardsModifier = 0.5f;

    /// <summary>Share of the radius within which pieces shatter into debris (0: nothing shatters).</summary>
    public float ShatterFraction = 0.25f;

    /// <summary>Layers the blast reaches.</summary>
    public int LayerMask = LayerMasks.AllLayers;

    /// <summary>Raised after each explosion, with this emitter.</summary>
    public event Action<BlastEmitter>? OnExploded;

    /// <summary>Sets the blast off now.</summary>
    public void Explode()
    {
        if (!IsAlive) return;
        Blast(Transform.Position);
    }

    /// <summary>Sets the blast off after a delay in seconds of game time (now when 0 or less); dropped if the emitter is destroyed first.</summary>
    public void Explode(float delaySeconds)
    {
        if (delaySeconds <= 0f) Explode();
        else Invoke(Explode, delaySeconds);
    }

    private void Blast(Vector3 center)
    {
        var profile = Engine.Profile;
        profile?.Begin(FramePhase.Blast);
        try
        {
            Blast(center, Engine.Physics, profile);
        }
        finally
        {
            profile?.End();
        }
    }

    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blast(Vector3 center, PhysicsWorld physics, FrameProfile? profile)
    {
        var radius = MathF.Max(0f, Radius);
        var colliders = new List<Collider>();
        physics.OverlapSphere(center, radius, colliders, LayerMask);

        // Distance to each body's nearest point decides who is hit, and how hard.
        var hits = new List<(SceneObject Obj, Collider Collider, float Distance, Vector3 Point)>();
        var seen = new HashSet<SceneObject>();
        foreach (var c in colliders)
        {
            if (!seen.Add(c.SceneObject)) continue;
            var p = physics.ClosestPoint(c, center);
            hits.Add((c.SceneObject, c, Vector3.Distance(p, center), p));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        var roots = new List<FractureBody>();
        var debris = new List<RigidBody>();
        var shatterDistance = radius * Math.Clamp(ShatterFraction, 0f, 1f);
        var pushes = new List<(RigidBody Body, float Distance, Vector3 Point)>();
        foreach (var (obj, _, dist, point) in hits)
        {
            if (!obj.IsAlive) continue;
            var fb = obj.GetComponent<FractureBody>();
            if (fb != null && !fb.IsDemolished)
            {
                if (fb.FindRoot() is { } root && !roots.Contains(root)) roots.Add(root);
                if (dist <= shatterDistance && fb.CanShatter)
                {
                    profile?.Begin(FramePhase.Debris);
                    fb._spawnedDebris = debris;
                    fb.Demolish(shatter: true);
                    fb._spawnedDebris = null;
                    profile?.End();
                    continue;
                }
                fb.Activate(checkConnectivity: false);
            }
            if (obj.GetComponent<RigidBody>() is { } rb) pushes.Add((rb, dist, point));
        }
        foreach (var root in roots)
            if (root.IsAlive) root.CheckConnectivity();

        // Impulses only after every switch to dynamic: a static body drops them.
        foreach (var (rb, dist, point) in pushes) Push(rb, center, dist, point, radius);
        foreach (var rb in debris)
            if (rb.IsAlive) Push(rb, center, Vector3.Distance(rb.Position, center), rb.Position, radius);

        var handlers = OnExploded;
        if (handlers == null) return;
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            Engine.ReportCallInException(this, "OnExploded", e);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(RigidBody rb, Vector3 center, float distance, Vector3 point, float radius)
    {
        if (!rb.IsAlive || !rb.IsDynamic || radius <= 0f) return;
        var falloff = 1f - distance / radius;
        if (falloff <= 0f) return;
        var from = center - Vector3.UnitY * UpwardsModifier;
        var dir = rb.Position - from;
        dir = dir.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(dir);
        rb.AddImpulse(dir * (Strength * falloff), point);
    }

    /// <summary>The impulse a body at <paramref name="distance"/> from the centre receives.</summary>
    public float ImpulseAt(float distance) => Radius <= 0f ? 0f : Strength * MathF.Max(0f, 1f - distance / Radius);
}
