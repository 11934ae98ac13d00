using System.Numerics;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// How a cluster bomb throws its small bombs: where they start, the spread of their throws along the bomb's up-right
/// diagonal, the impulse each gets, and where a throw goes off. The bomb throws by it and the hover preview shows
/// its reach by it, so the two cannot drift apart.
/// </summary>
public readonly record struct ClusterThrow(float Spread, float UpwardsModifier, float SpawnLift)
{
    /// <summary>How hard every throw pushes into the surface the bomb sits on.</summary>
    public const float IntoSurface = 2f;

    /// <summary>Where the small bombs start: out from the bomb's spot, so they do not start inside the piece it sits on.</summary>
    public Vector3 Start(Vector3 position, Quaternion rotation) => position - Vector3.Transform(-Vector3.UnitZ, rotation) * SpawnLift;

    /// <summary>The throw of random factor <paramref name="r"/> (−<see cref="Spread"/> to +<see cref="Spread"/>), in world space.</summary>
    public static Vector3 Offset(Quaternion rotation, float r)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return (up + right) * r + forward * IntoSurface;
    }

    /// <summary>The impulse a throw gives: its vertical part made non-negative and scaled by the upwards factor.</summary>
    public static Vector3 Impulse(Vector3 offset, float upwardsModifier) =>
        new(offset.X, MathF.Abs(offset.Y) * upwardsModifier, offset.Z);

    /// <summary>
    /// Where a small bomb of <paramref name="mass"/> and <paramref name="radius"/> thrown with <paramref name="impulse"/>
    /// from <paramref name="start"/> goes off: where its ball, flying under gravity, first touches something on
    /// <paramref name="mask"/>, or where it is when its <paramref name="fuse"/> runs out. A bounce is not followed.
    /// </summary>
    public static Vector3 GoesOffAt(PhysicsWorld physics, Vector3 start, Vector3 impulse, float mass, float radius, float fuse, int mask)
    {
        const float step = 1f / 120f;
        // Contacts are found a little before the surfaces meet.
        var touch = radius + ContactMargin;
        var velocity = impulse / MathF.Max(mass, 0.001f);
        var gravity = physics.Gravity;
        var at = start;
        var found = Touched;
        for (var t = 0f; t < fuse; t += step)
        {
            var next = at + velocity * step + 0.5f * gravity * step * step;
            physics.OverlapSphere(next, touch, found, mask);
            var hit = found.Count > 0;
            found.Clear();
            if (hit) return next;
            velocity += gravity * step;
            at = next;
        }
        return at;
    }

    /// <summary>How far apart two bodies are when their contact begins.</summary>
    public const float ContactMargin = 0.03f;

    // Asked on the main thread only, so one list serves every question.
    private static readonly List<Collider> Touched = new();
}
