using System.Numerics;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// Which solid batches have drawn exactly the same instances (count, matrices, colours) for the last
/// <see cref="SettleFrames"/> frames in a row: those can come from a still picture. A batch that changes at all is
/// drawn live again at once.
/// </summary>
internal sealed class StillBatches
{
    /// <summary>Half a second at 60 fps: what only stops for a moment (a piece at the top of its bounce) stays live.</summary>
    public const int SettleFrames = 30;

    private sealed class Seen
    {
        public Matrix4x4[] Matrices = [];
        public Raylib_cs.Color[] Colors = [];
        public int Count = -1;
        public int StillFor;
        public int Frame;
    }

    private readonly Dictionary<RenderBatch, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>Looks at this frame's batches and puts in <paramref name="still"/> those that have settled, in their order.</summary>
    public void Update(IReadOnlyList<RenderBatch> batches, List<RenderBatch> still)
    {
        _frame++;
        still.Clear();
        foreach (var b in batches)
        {
            if (!_seen.TryGetValue(b, out var s)) _seen[b] = s = new Seen();
            s.Frame = _frame;
            if (s.Count == b.Count && b.Matrices.AsSpan(0, b.Count).SequenceEqual(s.Matrices.AsSpan(0, b.Count))
                && b.Colors.AsSpan(0, b.Count).SequenceEqual(s.Colors.AsSpan(0, b.Count)))
            {
                if (++s.StillFor >= SettleFrames) still.Add(b);
                continue;
            }
            s.StillFor = 0;
            s.Count = b.Count;
            if (s.Matrices.Length < b.Count)
            {
                s.Matrices = new Matrix4x4[b.Matrices.Length];
                s.Colors = new Raylib_cs.Color[b.Colors.Length];
            }
            b.Matrices.AsSpan(0, b.Count).CopyTo(s.Matrices);
            b.Colors.AsSpan(0, b.Count).CopyTo(s.Colors);
        }
        // A batch that drew nothing this frame starts over when it comes back.
        if (_seen.Count > batches.Count)
            foreach (var gone in _seen.Where(kv => kv.Value.Frame != _frame).Select(kv => kv.Key).ToList()) _seen.Remove(gone);
    }

    /// <summary>Forgets everything: each batch has to settle again.</summary>
    public void Clear() => _seen.Clear();
}
