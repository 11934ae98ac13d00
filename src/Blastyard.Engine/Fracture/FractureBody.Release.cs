using System.Runtime.CompilerServices;

namespace Blastyard.Engine.Fracture;

// Release: cut-off pieces let go lowest first, a few steps' worth at a time.
public sealed partial class FractureBody
{
    // Pieces cut off but not let go yet, lowest first: a big collapse is let go over a few steps (MaxReleasesPerStep).
    private readonly List<int> _releaseQueue = new();
    private int _releaseHead;
    private bool[] _queued = Array.Empty<bool>();
    private long _releaseStep = -1;
    private int _releasedThisStep;
    private Comparison<int>? _lowestFirst;

    /// <summary>Root: pieces that have been cut off and are let go over the next physics steps.</summary>
    public int PendingReleaseCount => _releaseQueue.Count - _releaseHead;

    /// <summary>
    /// Lets the cut-off pieces go, lowest first, as many as this step still allows; the rest wait in the queue and
    /// stop holding anything up at once. Returns how many were let go now.
    /// </summary>
    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Release(List<int> cutOff)
    {
        if (cutOff.Count == 0) return 0;
        var room = ReleaseRoom();
        if (cutOff.Count > room)
        {
            _lowestFirst ??= (a, b) => _bottoms[a] != _bottoms[b] ? _bottoms[a].CompareTo(_bottoms[b]) : a.CompareTo(b);
            cutOff.Sort(_lowestFirst);
        }
        var released = 0;
        var queuedAny = false;
        foreach (var i in cutOff)
        {
            if (released < room)
            {
                if (_pieces![i].ActivateSelf()) released++;
                continue;
            }
            _queued[i] = true;
            _releaseQueue.Add(i);
            queuedAny = true;
        }
        _releasedThisStep += released;
        // Two passes may each have queued pieces: the queue stays lowest first.
        if (queuedAny && _releaseHead > 0)
        {
            _releaseQueue.RemoveRange(0, _releaseHead);
            _releaseHead = 0;
        }
        if (queuedAny) _releaseQueue.Sort(_lowestFirst!);
        return released;
    }

    /// <summary>Once per physics step: the next pieces of the queue go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReleaseQueued()
    {
        var room = ReleaseRoom();
        var released = 0;
        while (_releaseHead < _releaseQueue.Count && released < room)
        {
            var i = _releaseQueue[_releaseHead++];
            _queued[i] = false;
            // A blast may have let it go (or removed it) while it waited.
            if (_pieces![i].ActivateSelf()) released++;
        }
        _releasedThisStep += released;
        if (_releaseHead == _releaseQueue.Count)
        {
            _releaseQueue.Clear();
            _releaseHead = 0;
        }
    }

    private int ReleaseRoom()
    {
        if (MaxReleasesPerStep <= 0) return int.MaxValue;
        var step = Engine.Physics.StepCount;
        if (step != _releaseStep)
        {
            _releaseStep = step;
            _releasedThisStep = 0;
        }
        return Math.Max(0, MaxReleasesPerStep - _releasedThisStep);
    }
}
