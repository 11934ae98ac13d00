using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Build;

/// <summary>
/// Where a structure may stand among the others on the lot: its ground box (turn included), whether two overlap,
/// and the nearest place beside its neighbours that a wanted place would put it into or behind. Positions stay on
/// the lot's grid; a structure moved beside another touches it.
/// </summary>
public static class StructureSpacing
{
    /// <summary>Half the ground box of a structure along the world's X and Z.</summary>
    public static Vector2 HalfSize(BuildingDescription d)
    {
        if (d.Kind == StructureKind.Round) return new Vector2(d.Radius);
        var (w, depth) = (0.5f * d.Width * d.CellSize, 0.5f * d.Depth * d.CellSize);
        var turn = d.RotationY * MathF.PI / 180f;
        var (c, s) = (MathF.Abs(MathF.Cos(turn)), MathF.Abs(MathF.Sin(turn)));
        // A quarter turn comes back from the file as 89.99999°: the box is the turned footprint's, rounded to the grid.
        return new Vector2(Tidy(c * w + s * depth), Tidy(s * w + c * depth));
    }

    /// <summary>How high a structure stands above its base.</summary>
    public static float Height(BuildingDescription d) => (d.Kind == StructureKind.Bridge ? d.Floors + 1 : d.Floors) * d.FloorHeight;

    /// <summary>Whether <paramref name="d"/> standing at <paramref name="at"/> would overlap structure <paramref name="other"/>.</summary>
    public static bool Overlaps(BuildingDescription d, Vector3 at, BuildingDescription other)
    {
        var (a, b) = (HalfSize(d), HalfSize(other));
        return MathF.Abs(at.X - other.Position.X) < a.X + b.X - 1e-3f && MathF.Abs(at.Z - other.Position.Z) < a.Y + b.Y - 1e-3f;
    }

    /// <summary>
    /// The place nearest to <paramref name="wanted"/> where <paramref name="d"/> overlaps none of the plan's other
    /// structures (all but <paramref name="self"/>): the wanted place when it is free, or a place touching the
    /// neighbour it would have gone into; <paramref name="fallback"/> when no such place can be found.
    /// </summary>
    public static Vector3 Free(IReadOnlyList<BuildingDescription> structures, int self, BuildingDescription d, Vector3 wanted, Vector3 fallback)
    {
        var at = wanted;
        for (var step = 0; step < 8; step++)
        {
            var blocker = Blocker(structures, self, d, at);
            if (blocker < 0) return at;
            var best = at;
            var bestCost = float.MaxValue;
            foreach (var candidate in Beside(d, at, structures[blocker]))
            {
                var free = Blocker(structures, self, d, candidate) < 0;
                var cost = Vector3.Distance(candidate, wanted) + (free ? 0f : 1000f);
                if (cost >= bestCost) continue;
                bestCost = cost;
                best = candidate;
            }
            at = best;
        }
        return Blocker(structures, self, d, at) < 0 ? at : fallback;
    }

    /// <summary>
    /// When the line of sight to a point of the ground first passes through another structure (the point lies behind
    /// it, or under it), the place beside the face that line enters it by; null when nothing stands in the way.
    /// </summary>
    public static Vector3? BesideWhatIsInTheWay(IReadOnlyList<BuildingDescription> structures, int self, BuildingDescription d, Ray ray, float groundDistance)
    {
        var nearest = groundDistance;
        Vector3? place = null;
        var half = HalfSize(d);
        for (var i = 0; i < structures.Count; i++)
        {
            if (i == self) continue;
            var other = structures[i];
            var h = HalfSize(other);
            var min = new Vector3(other.Position.X - h.X, other.Position.Y, other.Position.Z - h.Y);
            var max = new Vector3(other.Position.X + h.X, other.Position.Y + Height(other), other.Position.Z + h.Y);
            if (Enter(ray, min, max) is not ({ } t, var axis) || t >= nearest) continue;
            nearest = t;
            var hit = ray.Origin + ray.Direction * t;
            // Over its roof the structure goes to the side facing the camera.
            if (axis == 1) axis = MathF.Abs(ray.Direction.X) > MathF.Abs(ray.Direction.Z) ? 0 : 2;
            var side = axis == 0 ? -MathF.Sign(ray.Direction.X) : -MathF.Sign(ray.Direction.Z);
            place = axis == 0
                ? new Vector3(Out(other.Position.X + side * (h.X + half.X), side), 0f, Snapped(hit.Z))
                : new Vector3(Snapped(hit.X), 0f, Out(other.Position.Z + side * (h.Y + half.Y), side));
        }
        return place;
    }

    private static int Blocker(IReadOnlyList<BuildingDescription> structures, int self, BuildingDescription d, Vector3 at)
    {
        for (var i = 0; i < structures.Count; i++)
            if (i != self && Overlaps(d, at, structures[i])) return i;
        return -1;
    }

    /// <summary>The four places where <paramref name="d"/> touches <paramref name="other"/>: left, right, behind and in front, keeping the other coordinate.</summary>
    private static IEnumerable<Vector3> Beside(BuildingDescription d, Vector3 at, BuildingDescription other)
    {
        var (a, b) = (HalfSize(d), HalfSize(other));
        foreach (var side in new[] { -1f, 1f })
        {
            yield return at with { X = Out(other.Position.X + side * (a.X + b.X), side) };
            yield return at with { Z = Out(other.Position.Z + side * (a.Y + b.Y), side) };
        }
    }

    /// <summary>The ray's entry into a box: its distance and the axis of the face it enters by (0 X, 1 Y, 2 Z).</summary>
    private static (float?, int) Enter(Ray ray, Vector3 min, Vector3 max)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var (o, dir, lo, hi) = (ray.Origin[i], ray.Direction[i], min[i], max[i]);
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < lo || o > hi) return (null, -1);
                continue;
            }
            var (t1, t2) = ((lo - o) / dir, (hi - o) / dir);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }
            tMax = MathF.Min(tMax, t2);
        }
        return tMin <= tMax && tMin > 0f ? (tMin, axis) : (null, -1);
    }

    private static float Snapped(float v) => MathF.Round(v / BuildStage.Snap) * BuildStage.Snap;

    // Away from the neighbour onto the grid, so a place beside it never rounds back into it.
    private static float Out(float v, float side) => (side > 0 ? MathF.Ceiling(v / BuildStage.Snap - 1e-4f) : MathF.Floor(v / BuildStage.Snap + 1e-4f)) * BuildStage.Snap;

    private static float Tidy(float v) => MathF.Round(v * 1000f) / 1000f;
}
