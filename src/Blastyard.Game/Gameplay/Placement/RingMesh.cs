using System.Numerics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>A flat ring in the x-y plane, outer radius 1, seen from both sides: the hover ghost's reach and recall marks.</summary>
internal static class RingMesh
{
    private static readonly Lazy<Mesh> Thin = new(() => Make("GhostRing", 0.9f, 48));

    /// <summary>A ring whose band is the outer tenth of its radius.</summary>
    public static Mesh Instance => Thin.Value;

    public static Mesh Make(string name, float inner, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // Front and back faces, so the ring shows whichever way the surface turns it.
        foreach (var side in new[] { 1f, -1f })
        {
            var first = vertices.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                vertices.Add(new Vector3(cos, sin, 0));
                vertices.Add(new Vector3(cos * inner, sin * inner, 0));
                normals.Add(new Vector3(0, 0, side));
                normals.Add(new Vector3(0, 0, side));
            }
            for (var i = 0; i < segments; i++)
            {
                int o = first + i * 2, oi = o + 1, n = o + 2, ni = o + 3;
                if (side > 0) indices.AddRange([o, n, oi, oi, n, ni]);
                else indices.AddRange([o, oi, n, oi, ni, n]);
            }
        }
        return new Mesh(name, [.. vertices], [.. normals], [.. indices]);
    }
}
