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
        var boxes = new Bounds[n];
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
            boxes[i] = PieceBounds(p, toRoot);
            _bottoms[i] = boxes[i].Min.Y;
            _tops[i] = boxes[i].Max.Y;
            _anchored[i] = p.IsAnchor || boxes[i].Min.Y <= AnchorHeight;
        }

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
                if (Touch(ba, bb, tol))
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

    private static Bounds PieceBounds(FractureBody p, Matrix4x4 toRoot)
    {
        var t = p.Transform;
        var m = t.LocalToWorld * toRoot;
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
        if (all != null) return all.Value;
        if (p.GetComponent<MeshRenderer>() is { } r) return r.Bounds.Transformed(toRoot);
        var at = Vector3.Transform(t.Position, toRoot);
        return new Bounds(at, at);
    }
}
