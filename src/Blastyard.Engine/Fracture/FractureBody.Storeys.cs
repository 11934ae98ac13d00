using System.Numerics;
using Blastyard.Engine.Rendering;
using System.Runtime.CompilerServices;

namespace Blastyard.Engine.Fracture;

// Storeys: which storey each piece stands in, and where a storey has lost its footing.
public sealed partial class FractureBody
{
    private int[] _storey = Array.Empty<int>();
    private bool[] _carries = Array.Empty<bool>();
    private int[] _structureFirstStorey = [0];
    // The carrying pieces of each storey (by its index over every structure), listed from _carrierStart.
    private int[] _carrierStart = Array.Empty<int>();
    private int[] _carriers = Array.Empty<int>();
    private int[] _structureOf = Array.Empty<int>();
    // Scratch of a judgement: what stands at and above each storey, and which pieces a run of lost ones took.
    private float[] _storeyMass = Array.Empty<float>();
    private Vector2[] _storeyMoment = Array.Empty<Vector2>();
    private int[] _runMark = Array.Empty<int>();
    private int _markStamp;
    private readonly List<int> _run = new();

    // Ways round a storey's centre of mass along which its footing is looked for.
    private static readonly Vector2[] FootingWays = MakeFootingWays(16);

    private static Vector2[] MakeFootingWays(int count)
    {
        var ways = new Vector2[count];
        for (var i = 0; i < count; i++) ways[i] = new Vector2(MathF.Cos(i * 2f * MathF.PI / count), MathF.Sin(i * 2f * MathF.PI / count));
        return ways;
    }

    /// <summary>
    /// Which storey each piece belongs to (by its bottom, counted from its structure's base), and which pieces each
    /// storey stands on: those at its foot (the first course of its walls, the feet of its columns), not the slab it
    /// carries. Storeys of different structures are apart: one structure's lost footing leaves the others standing.
    /// </summary>
    private void IndexStoreys(int n)
    {
        _storey = new int[n];
        _carries = new bool[n];
        _structureOf = new int[n];
        _runMark = new int[n];
        _markStamp = 0;
        Array.Fill(_storey, -1);
        var structures = 1;
        for (var i = 0; i < n; i++) structures = Math.Max(structures, _pieces![i].Structure + 1);
        var bases = new float[structures];
        Array.Fill(bases, float.MaxValue);
        for (var i = 0; i < n; i++)
        {
            var s = _structureOf[i] = Math.Max(0, _pieces![i].Structure);
            bases[s] = MathF.Min(bases[s], _bottoms[i]);
        }
        float HeightOf(int s) => StructureStoreyHeights.Length > 0 ? (s < StructureStoreyHeights.Length ? StructureStoreyHeights[s] : 0f) : StoreyHeight;

        var floors = new int[structures];
        var floorOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            var s = _structureOf[i];
            var h = HeightOf(s);
            if (h <= 0) continue;
            // A little slack so a piece that starts right at a storey's floor counts in that storey.
            var height = _bottoms[i] - bases[s] + ConnectionTolerance;
            floorOf[i] = Math.Max(0, (int)MathF.Floor(height / h));
            _carries[i] = height - floorOf[i] * h < 0.25f * h;
            floors[s] = Math.Max(floors[s], floorOf[i] + 1);
        }
        _structureFirstStorey = new int[structures + 1];
        for (var s = 0; s < structures; s++) _structureFirstStorey[s + 1] = _structureFirstStorey[s] + floors[s];
        var total = _structureFirstStorey[structures];
        _storeyMass = new float[total];
        _storeyMoment = new Vector2[total];
        _carrierStart = new int[total + 1];
        for (var i = 0; i < n; i++)
        {
            if (HeightOf(_structureOf[i]) <= 0) continue;
            _storey[i] = _structureFirstStorey[_structureOf[i]] + floorOf[i];
            if (_carries[i]) _carrierStart[_storey[i] + 1]++;
        }
        for (var k = 0; k < total; k++) _carrierStart[k + 1] += _carrierStart[k];
        _carriers = new int[_carrierStart[total]];
        var fill = new int[total];
        for (var i = 0; i < n; i++)
            if (_carries[i] && _storey[i] >= 0) _carriers[_carrierStart[_storey[i]] + fill[_storey[i]]++] = i;
    }

    private bool Carried(int i) => _holds[i] && _reached[i] != int.MaxValue;

    /// <summary>
    /// Judges every structure's storeys from the bottom up, after a spread: what stands on a run of lost carrying
    /// pieces longer than the structure's reach lets go, and a storey whose standing carrying pieces no longer
    /// surround the centre of mass of what stands on them tips, with everything above it. Stops at the first storey
    /// of a structure that let anything go (what is left is judged again after the next spread). True when something
    /// let go; it is then in <see cref="_letGo"/> and no longer holds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool JudgeStoreys()
    {
        if (_carriers.Length == 0) return false;
        Array.Clear(_storeyMass);
        Array.Clear(_storeyMoment);
        for (var i = 0; i < _pieces!.Length; i++)
        {
            if (_storey[i] < 0 || !Carried(i)) continue;
            var m = _pieces[i].Mass;
            _storeyMass[_storey[i]] += m;
            _storeyMoment[_storey[i]] += m * Plan(_boxes[i].Center);
        }
        var any = false;
        for (var s = 0; s + 1 < _structureFirstStorey.Length; s++)
        {
            int first = _structureFirstStorey[s], end = _structureFirstStorey[s + 1];
            // What stands at and above each storey.
            for (var k = end - 2; k >= first; k--)
            {
                _storeyMass[k] += _storeyMass[k + 1];
                _storeyMoment[k] += _storeyMoment[k + 1];
            }
            for (var k = first; k < end; k++)
            {
                if (_storeyMass[k] <= 0f) break;
                var reach = _reach.Length > 0 ? StructureReach(s) : int.MaxValue;
                if (LetGoOverLostRuns(k, reach))
                {
                    any = true;
                    break;
                }
                // The top storey carries nothing: whatever of it still stands rests on the storey below.
                if (k + 1 < end && _storeyMass[k + 1] > 0f && Tips(k))
                {
                    for (var i = 0; i < _pieces.Length; i++)
                        if (_structureOf[i] == s && _storey[i] >= k && _holds[i]) LetGo(i);
                    any = true;
                    break;
                }
            }
        }
        return any;
    }

    private int StructureReach(int s)
    {
        var reach = s < StructureReaches.Length ? StructureReaches[s] : Reach;
        return reach > 0 ? reach : int.MaxValue;
    }

    private static Vector2 Plan(Vector3 v) => new(v.X, v.Z);

    private void LetGo(int i)
    {
        _holds[i] = false;
        _letGo.Add(i);
    }

    /// <summary>
    /// Each run of the storey's carrying pieces that are lost (gone, or no longer carried), touching one another, and
    /// longer than <paramref name="reach"/>: what stands over it, all the way up, lets go. True when anything let go.
    /// </summary>
    // This and the judgement's other loops run only when something is blown up, too seldom for the runtime to optimise
    // them before the first blast: compiled optimised on their first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LetGoOverLostRuns(int storey, int reach)
    {
        var any = false;
        var runStamp = ++_markStamp;
        for (var c = _carrierStart[storey]; c < _carrierStart[storey + 1]; c++)
        {
            var start = _carriers[c];
            if (_runMark[start] == runStamp || Carried(start)) continue;
            _run.Clear();
            _run.Add(start);
            _runMark[start] = runStamp;
            // Lost pieces that meet, at a face or only at an edge: the inner corner of a courtyard's walls is one run.
            var near = MathF.Max(0.01f, ConnectionTolerance) * 2f;
            for (var head = 0; head < _run.Count; head++)
            {
                var box = _boxes[_run[head]];
                for (var c2 = _carrierStart[storey]; c2 < _carrierStart[storey + 1]; c2++)
                {
                    var j = _carriers[c2];
                    if (_runMark[j] == runStamp || Carried(j) || !Near(box, _boxes[j], near)) continue;
                    _runMark[j] = runStamp;
                    _run.Add(j);
                }
            }
            if (Length(_run, runStamp) <= reach) continue;
            any |= LetGoOver(_run);
        }
        return any;
    }

    private static bool Near(Bounds a, Bounds b, float gap) =>
        a.Min.X <= b.Max.X + gap && b.Min.X <= a.Max.X + gap && a.Min.Y <= b.Max.Y + gap && b.Min.Y <= a.Max.Y + gap &&
        a.Min.Z <= b.Max.Z + gap && b.Min.Z <= a.Max.Z + gap;

    /// <summary>How many pieces long a run is along the storey: a piece resting on another of the run adds nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Length(List<int> run, int runStamp)
    {
        var drop = MathF.Max(0.01f, ConnectionTolerance);
        var length = 0;
        foreach (var i in run)
        {
            var onTheRun = false;
            for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1] && !onTheRun; k++)
            {
                var b = _neighbours[k];
                onTheRun = _runMark[b] == runStamp && _bottoms[i] >= _tops[b] - drop;
            }
            if (!onTheRun) length++;
        }
        return length;
    }

    /// <summary>
    /// Lets go every holding square piece of the run's structure, from the run's foot up, that stands over one of the
    /// run's pieces in plan: the slab whose edge lay on a blown wall, the storeys on that slab's edge, and the walls
    /// above a row of windows that rested on nothing but the slab. A turned structure (a round tower) is left to what
    /// carries its stones and to its footing: their boxes are too loose to tell what stands over what.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LetGoOver(List<int> run)
    {
        var tol = MathF.Max(0.01f, ConnectionTolerance);
        var structure = _structureOf[run[0]];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var foot = float.MaxValue;
        foreach (var i in run)
        {
            if (!_square[i]) continue;
            min = Vector2.Min(min, Plan(_boxes[i].Min));
            max = Vector2.Max(max, Plan(_boxes[i].Max));
            foot = MathF.Min(foot, _bottoms[i]);
        }
        if (foot == float.MaxValue) return false;
        var any = false;
        for (var j = 0; j < _pieces!.Length; j++)
        {
            if (!_holds[j] || !_square[j] || _structureOf[j] != structure || _bottoms[j] < foot - tol) continue;
            Vector2 jMin = Plan(_boxes[j].Min), jMax = Plan(_boxes[j].Max);
            if (jMin.X > max.X - tol || jMax.X < min.X + tol || jMin.Y > max.Y - tol || jMax.Y < min.Y + tol) continue;
            foreach (var i in run)
            {
                if (!_square[i]) continue;
                Vector2 iMin = Plan(_boxes[i].Min), iMax = Plan(_boxes[i].Max);
                if (MathF.Min(iMax.X, jMax.X) - MathF.Max(iMin.X, jMin.X) <= tol || MathF.Min(iMax.Y, jMax.Y) - MathF.Max(iMin.Y, jMin.Y) <= tol) continue;
                LetGo(j);
                any = true;
                break;
            }
        }
        return any;
    }

    /// <summary>
    /// Whether the storey's standing carrying pieces fall short of surrounding the centre of mass of what stands at
    /// and above it: along some way out from that centre, they no longer reach <see cref="MinStoreyFooting"/> of
    /// the way its carrying pieces reached when all of them stood.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Tips(int storey)
    {
        var centre = _storeyMoment[storey] / _storeyMass[storey];
        foreach (var way in FootingWays)
        {
            float all = float.NegativeInfinity, standing = float.NegativeInfinity;
            for (var c = _carrierStart[storey]; c < _carrierStart[storey + 1]; c++)
            {
                var i = _carriers[c];
                var box = _boxes[i];
                // A turned stone's box reaches well past the stone: it stands for its middle alone.
                var half = _square[i] ? Plan(box.Size) * 0.5f : Vector2.Zero;
                var reach = Vector2.Dot(Plan(box.Center) - centre, way) + MathF.Abs(half.X * way.X) + MathF.Abs(half.Y * way.Y);
                all = MathF.Max(all, reach);
                if (Carried(i)) standing = MathF.Max(standing, reach);
            }
            // A footing that never reached out this way (a building leaning out by design) is not judged along it.
            if (all > 1e-3f && standing < MinStoreyFooting * all) return true;
        }
        return false;
    }
}
