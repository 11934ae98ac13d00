namespace Blastyard.Engine.Fracture;

// Storeys: which storey each piece stands in, and which storey can no longer carry the ones above it.
public sealed partial class FractureBody
{
    private int[] _storey = Array.Empty<int>();
    private bool[] _carries = Array.Empty<bool>();
    private int[] _storeyCount = Array.Empty<int>();
    private int[] _storeyStanding = Array.Empty<int>();
    private int[] _structureFirstStorey = [0];
    private int[] _crushedFrom = Array.Empty<int>();

    /// <summary>
    /// Which storey each piece belongs to (by its bottom, counted from its structure's base), and how many pieces each
    /// storey stands on: those at its foot (the first course of its walls, the feet of its columns), not the slab it
    /// carries. Storeys of different structures are apart: one structure's crushed storey leaves the others standing.
    /// </summary>
    private void IndexStoreys(int n)
    {
        _storey = new int[n];
        _carries = new bool[n];
        Array.Fill(_storey, -1);
        var structures = 1;
        for (var i = 0; i < n; i++) structures = Math.Max(structures, _pieces![i].Structure + 1);
        var bases = new float[structures];
        Array.Fill(bases, float.MaxValue);
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
            bases[s] = MathF.Min(bases[s], _bottoms[i]);
        }
        float HeightOf(int s) => StructureStoreyHeights.Length > 0 ? (s < StructureStoreyHeights.Length ? StructureStoreyHeights[s] : 0f) : StoreyHeight;

        var floors = new int[structures];
        var floorOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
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
        _storeyCount = new int[total];
        _storeyStanding = new int[total];
        _crushedFrom = new int[structures];
        if (total == 0) return;
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
            if (HeightOf(s) <= 0) continue;
            _storey[i] = _structureFirstStorey[s] + floorOf[i];
            if (_carries[i]) _storeyCount[_storey[i]]++;
        }
    }

    /// <summary>
    /// For each structure, the lowest storey that can no longer carry the ones above it (too few of its pieces still
    /// stand while something above does), or int.MaxValue; false when none is crushed.
    /// </summary>
    private bool FindCrushedStoreys()
    {
        Array.Fill(_crushedFrom, int.MaxValue);
        if (_storeyCount.Length < 2) return false;
        Array.Clear(_storeyStanding);
        for (var i = 0; i < _pieces!.Length; i++)
            if (_carries[i] && _storey[i] >= 0 && _reached[i] != int.MaxValue) _storeyStanding[_storey[i]]++;
        var any = false;
        for (var s = 0; s < _crushedFrom.Length; s++)
        {
            int first = _structureFirstStorey[s], end = _structureFirstStorey[s + 1];
            var top = end - 1;
            while (top >= first && _storeyStanding[top] == 0) top--;
            for (var k = first; k < top; k++)
                if (_storeyStanding[k] < MinStoreySupport * _storeyCount[k])
                {
                    _crushedFrom[s] = k;
                    any = true;
                    break;
                }
        }
        return any;
    }
}
