using System.Numerics;

namespace Blastyard.Game.Tools.LevelCheck;

public sealed partial class LevelPlayer
{
    /// <summary>
    /// A layout given as clicks (bomb type and window point), each tried where it is and, when refused, at the next
    /// points <paramref name="fallback"/> gives, then the detonate control. <see cref="Placements"/> holds where the
    /// bombs went.
    /// </summary>
    public LayoutResult PlayClicks(string name, IReadOnlyList<(int Type, Vector2 At)> clicks, Func<int, int, Vector2> fallback)
    {
        var problems = new List<string>();
        for (var i = 0; i < clicks.Count && StockLeft > 0; i++)
        {
            var (type, at) = clicks[i];
            var placed = TryPlace(type, at);
            for (var attempt = 1; attempt < ClickAttempts && !placed; attempt++) placed = TryPlace(type, fallback(i, attempt));
            if (!placed) problems.Add($"click {i + 1} of type {type}: {ClickAttempts} clicks refused");
        }
        PressDetonate();
        return AwaitLayoutResult(name, problems);
    }
}
