namespace Blastyard.Desktop.Diagnostics;

/// <summary>What the last second of frames looked like.</summary>
internal readonly record struct FrameSummary(int Frames, double MedianMs, double WorstMs);

/// <summary>The length of every frame of the last second, by when it ended (seconds on the host's clock).</summary>
internal sealed class FrameTimes
{
    public const double Window = 1.0;

    private readonly Queue<(double End, double Seconds)> _frames = new();
    private readonly List<double> _sorted = new();

    public void Add(double end, double seconds)
    {
        _frames.Enqueue((end, seconds));
        while (_frames.Count > 0 && _frames.Peek().End <= end - Window) _frames.Dequeue();
    }

    /// <summary>Frames that ended within the last second before <paramref name="now"/>, their median and longest.</summary>
    public FrameSummary Summary(double now)
    {
        _sorted.Clear();
        foreach (var (end, seconds) in _frames)
            if (end > now - Window) _sorted.Add(seconds);
        if (_sorted.Count == 0) return new FrameSummary(0, 0, 0);
        _sorted.Sort();
        var n = _sorted.Count;
        var median = n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) / 2;
        return new FrameSummary(n, median * 1000, _sorted[^1] * 1000);
    }
}
