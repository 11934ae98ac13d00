namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>
/// What one play earned at its result, beside what had really come down then: <paramref name="Moved"/> pieces of
/// <paramref name="Pieces"/> had left their place or were destroyed.
/// </summary>
public sealed record LayoutResult(string Name, int Stars, float Share, string Result, int Moved, int Pieces, IReadOnlyList<string> Problems)
{
    /// <summary>Furthest the share may lie from what came down before the count is not to be believed.</summary>
    public const float HonestShareTolerance = 0.15f;

    /// <summary>The share the moved pieces would give: moved ÷ the full count, at most 1.</summary>
    public float MovedShare => MovedShareOf(Moved, Pieces);

    /// <summary>The share says what came down, within the tolerance.</summary>
    public bool ShareIsHonest => MathF.Abs(MovedShare - Share) <= HonestShareTolerance;

    public static float MovedShareOf(int moved, int pieces)
    {
        var full = Gameplay.Demolition.DemolitionManager.MaxCountFor(pieces);
        return full <= 0 ? 1f : Math.Clamp(moved / (float)full, 0f, 1f);
    }
}
