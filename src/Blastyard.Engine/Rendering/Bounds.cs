/*
 * Keeps a box as two opposite corners and works everything else out from them on each read;
 * Contains accepts a point only if Min is at most Max on each axis.
 */
using System.Numerics;

namespace Blastyard.Engine.Rendering;

/// <summary>An axis-aligned box in world or local space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// A default box is a point at the origin, so merging it stretches the result to there.
    /// </summary>
    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box that holds this one after a transform (eight corners).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Starts inside out so the first corner replaces both limits.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // Bits of i pick the corner: 5 (binary 101) gives Max.X, Min.Y, Max.Z.
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var p = Vector3.Transform(c, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }
}
