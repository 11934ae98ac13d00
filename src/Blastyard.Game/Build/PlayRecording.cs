using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build;

/// <summary>
/// The moves of one play, as a reference solution writes them: the bombs placed before each detonation (type and
/// the spot clicked, in the order they were placed), the detonation, and the time before the next round.
/// </summary>
public sealed class PlayRecording
{
    private readonly List<SolutionStep> _steps = new();
    private readonly HashSet<BombBase> _recorded = new();
    private float _lastDetonation = float.NaN;

    public IReadOnlyList<SolutionStep> Steps => _steps;

    public void Clear()
    {
        _steps.Clear();
        _recorded.Clear();
        _lastDetonation = float.NaN;
    }

    /// <summary>A press of the detonate control at game time <paramref name="time"/>, with the bombs placed then.</summary>
    public void Detonation(IReadOnlyList<BombBase> placed, float time)
    {
        var fresh = placed.Where(b => b.IsWaiting && _recorded.Add(b)).ToList();
        if (!float.IsNaN(_lastDetonation))
        {
            var wait = time - _lastDetonation - LevelPlayer.ThrowTime * fresh.Count;
            if (wait > 0.05f) _steps.Add(SolutionStep.Pause(MathF.Min(wait, 30f)));
        }
        foreach (var bomb in fresh) _steps.Add(SolutionStep.Bomb(bomb.BombType, bomb.LandingPoint));
        _steps.Add(SolutionStep.Press());
        _lastDetonation = time;
    }
}
