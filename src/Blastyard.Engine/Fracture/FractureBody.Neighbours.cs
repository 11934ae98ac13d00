using System.Numerics;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

// The neighbour index: which pieces rest against which, taken once the building stands.
public sealed partial class FractureBody
{
    // The root's own index of its pieces, taken before any piece comes loose: game code may thin out Fragments.
    private FractureBody[]? _pieces;
    private int[] _neighbourStart = Array.Empty<int>();
    private int[] _neighbours = Array.Empty<int>();
    private bool[] _anchored = Array.Empty<bool>();
    private float[] _bottoms = Array.Empty<float>(), _tops = Array.Empty<float>();
    // Each piece's sideways reach (int.MaxValue: no limit), and the bond it carries with (−1: none).
    private int[] _reach = Array.Empty<int>();
    private int[] _bond = Array.Empty<int>();
    // Each piece's box in the root's space, and whether it lies square to the root's axes (then the box is exact).
    private Bounds[] _boxes = Array.Empty<Bounds>();
    private bool[] _square = Array.Empty<bool>();

    /// <summary>The pieces as indexed for the connectivity check (empty for a single body).</summary>
    public IReadOnlyList<FractureBody> IndexedFragments
    {
        get
        {
            if (Fragments.Count > 0) EnsureIndex();
            return _pieces ?? (IReadOnlyList<FractureBody>)Array.Empty<FractureBody>();
        }
    }

    /// <summary>How many pieces rest directly against the piece at <paramref name="index"/> of <see cref="IndexedFragments"/>.</summary>
    public int NeighbourCount(int index)
    {
        EnsureIndex();
        return _neighbourStart[index + 1] - _neighbourStart[index];
    }

    internal void EnsureIndex()
    {
        if (_pieces == null && Fragments.Count > 0) RebuildConnectivity();
    }

    /// <summary>
    /// Indexes the fragments and which of them rest against each other (boxes that share a face, within
    /// <see cref="ConnectionTolerance"/>). Call it after adding fragments by hand once the building is standing.
    /// </summary>
    public void RebuildConnectivity()
    {
        var pieces = new List<FractureBody>(Fragments.Count);
        var seen = new HashSet<FractureBody>();
        foreach (var f in Fragments)
            if (f != null && f != this && f.IsAlive && seen.Add(f)) pieces.Add(f);
        _pieces = pieces.ToArray();
        var n = _pieces.Length;
        var boxes = _boxes = new Bounds[n];
        _square = new bool[n];
        // Boxes in the root's own space, so a turned building still lines up.
        var toRoot = Transform.WorldToLocal;
        _anchored = new bool[n];
        _bottoms = new float[n];
        _tops = new float[n];
        _reach = new int[n];
        _bond = new int[n];
        var bonds = 0;
        for (var i = 0; i < n; i++)
        {
            var p = _pieces[i];
            p.Root = this;
            var s = Math.Max(0, p.Structure);
            var reach = s < StructureReaches.Length ? StructureReaches[s] : Reach;
            _reach[i] = reach > 0 ? reach : int.MaxValue;
            _bond[i] = p.Bond;
            bonds = Math.Max(bonds, p.Bond + 1);
            (boxes[i], _square[i]) = PieceBounds(p, toRoot);
            _bottoms[i] = boxes[i].Min.Y;
            _tops[i] = boxes[i].Max.Y;
            _anchored[i] = p.IsAnchor || boxes[i].Min.Y <= AnchorHeight;
        }

        // A structure is square only when all of it is: a round tower's stone that happens to face along an axis is
        // judged as its neighbours are.
        var turned = new HashSet<int>();
        for (var i = 0; i < n; i++)
            if (!_square[i]) turned.Add(_pieces[i].Structure);
        for (var i = 0; i < n; i++) _square[i] &= !turned.Contains(_pieces[i].Structure);

        // Sweep along X: only boxes whose X ranges meet can touch.
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => boxes[a].Min.X.CompareTo(boxes[b].Min.X));
        var lists = new List<int>[n];
        for (var i = 0; i < n; i++) lists[i] = new List<int>(6);
        var tol = MathF.Max(0f, ConnectionTolerance);
        for (var oi = 0; oi < n; oi++)
        {
            var a = order[oi];
            var ba = boxes[a];
            for (var oj = oi + 1; oj < n; oj++)
            {
                var b = order[oj];
                var bb = boxes[b];
                if (bb.Min.X > ba.Max.X + tol) break;
                if (Touch(ba, bb, tol) && !(_square[a] && _square[b] && CornersOnly(ba, bb, tol)))
                {
                    lists[a].Add(b);
                    lists[b].Add(a);
                }
            }
        }
        _neighbourStart = new int[n + 1];
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            _neighbourStart[i] = total;
            total += lists[i].Count;
        }
        _neighbourStart[n] = total;
        _neighbours = new int[total];
        for (var i = 0; i < n; i++)
        {
            lists[i].Sort();
            lists[i].CopyTo(_neighbours, _neighbourStart[i]);
        }
        _reached = new int[n];
        _bondBroken = new bool[bonds];
        _queued = new bool[n];
        _holds = new bool[n];
        _releaseQueue.Clear();
        _releaseHead = 0;
        IndexStoreys(n);
        FractureMonitor.Ensure(this);
    }

    /// <summary>Boxes touch when they overlap (or nearly) on all three axes and share an area, not just an edge.</summary>
    private static bool Touch(Bounds a, Bounds b, float tol)
    {
        var ox = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var oy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        var oz = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
        if (ox < -tol || oy < -tol || oz < -tol) return false;
        var shared = (ox > tol ? 1 : 0) + (oy > tol ? 1 : 0) + (oz > tol ? 1 : 0);
        return shared >= 2;
    }

    /// <summary>
    /// Two square boxes that touch only where a corner of each overlaps the other (a column under the corners of four
    /// slab tiles): along both axes of the face they meet on, each sticks out past the other. Such a contact carries
    /// nothing, or a column would hold up the tile beside the one it stands under.
    /// </summary>
    private static bool CornersOnly(Bounds a, Bounds b, float tol)
    {
        var overlap = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        // The face they meet on lies across the axis they overlap least along.
        var across = overlap.X <= overlap.Y && overlap.X <= overlap.Z ? 0 : overlap.Y <= overlap.Z ? 1 : 2;
        var staggered = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            if (axis == across) continue;
            float amin = a.Min[axis], amax = a.Max[axis], bmin = b.Min[axis], bmax = b.Max[axis];
            // A little slack: a tile that ends a hair past the beam it lies on still lies on it.
            var slack = MathF.Max(tol, 0.05f * MathF.Min(amax - amin, bmax - bmin));
            var aInB = amin >= bmin - slack && amax <= bmax + slack;
            var bInA = bmin >= amin - slack && bmax <= amax + slack;
            if (!aInB && !bInA) staggered++;
        }
        return staggered == 2;
    }

    private static (Bounds Box, bool Square) PieceBounds(FractureBody p, Matrix4x4 toRoot)
    {
        var t = p.Transform;
        var m = t.LocalToWorld * toRoot;
        var square = IsSquare(m) && p.SceneObject.GetComponents<Collider>() is [BoxCollider];
        Bounds? all = null;
        foreach (var c in p.SceneObject.GetComponents<Collider>())
        {
            Bounds b = c switch
            {
                BoxCollider box => Bounds.FromCenterSize(box.Center, box.Size).Transformed(m),
                SphereCollider s => Bounds.FromCenterSize(s.Center, new Vector3(s.Radius * 2)).Transformed(m),
                CylinderCollider cy => Bounds.FromCenterSize(cy.Center, new Vector3(cy.Radius * 2, cy.Height, cy.Radius * 2)).Transformed(m),
                CapsuleCollider ca => Bounds.FromCenterSize(ca.Center, new Vector3(ca.Radius * 2, ca.Height, ca.Radius * 2)).Transformed(m),
                _ => c.Bounds.Transformed(toRoot),
            };
            all = all == null ? b : all.Value.Encapsulate(b);
        }
        if (all != null) return (all.Value, square);
        if (p.GetComponent<MeshRenderer>() is { } r) return (r.Bounds.Transformed(toRoot), false);
        var at = Vector3.Transform(t.Position, toRoot);
        return (new Bounds(at, at), false);
    }

    /// <summary>Whether a piece's axes lie along the root's (turned by quarter turns at most), so its box is exact.</summary>
    private static bool IsSquare(Matrix4x4 m)
    {
        static bool Along(Vector3 v)
        {
            var l = v.Length();
            if (l < 1e-6f) return false;
            var a = Vector3.Abs(v / l);
            return MathF.Max(a.X, MathF.Max(a.Y, a.Z)) > 0.999f;
        }
        return Along(new Vector3(m.M11, m.M12, m.M13)) && Along(new Vector3(m.M21, m.M22, m.M23)) && Along(new Vector3(m.M31, m.M32, m.M33));
    }
}
