using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// What a failed level brought down, in the words of what it measures: the share of the building's pieces that
/// came down and the share the first star needs (the meter is full at 60 % of the pieces, so its 32 % is about 19 %
/// of them). Without the level's pieces to count, the meter's own fill and its first mark. Whole percent rounded
/// down, the need rounded up: 32.9 % is not the 33 % of a star.
/// </summary>
public sealed class LevelShareText : Component
{
    public TextLabel? ShareText;

    public const string PiecesFormat = "{0}% of the building came down; a star needs {1}%.";
    public const string MeterFormat = "The meter filled to {0}%; a star needs {1}%.";

    protected override void OnEnable()
    {
        if (ShareText == null) return;
        var demolition = DemolitionManager.Instance;
        ShareText.Text = demolition.Alive() && demolition!.PieceCount > 0
            ? Describe(demolition.FragmentActivationCount, demolition.PieceCount, demolition.MaxFragmentActivationCount)
            : DescribeMeter(DemolitionManager.FragmentsActivatedPercentage);
    }

    /// <summary>The pieces' share that came down and what the first star needs of them.</summary>
    public static string Describe(int counted, int pieces, int fullCount)
    {
        var star = DemolitionManager.StarThresholds[0];
        var came = (int)MathF.Floor(Math.Clamp(counted / (float)pieces, 0f, 1f) * 100f + 1e-4f);
        // The first star needs this many counted pieces: a share of the full meter's count, rounded up.
        var needed = (int)MathF.Ceiling(star * fullCount - 1e-4f);
        var need = (int)MathF.Ceiling(needed * 100f / pieces - 1e-4f);
        // Rounded apart, a share just short of the star could read as the star's own.
        came = counted < needed ? Math.Min(came, need - 1) : Math.Max(came, need);
        return string.Format(CultureInfo.InvariantCulture, PiecesFormat, came, need);
    }

    /// <summary>The meter's fill and its first mark.</summary>
    public static string DescribeMeter(float share)
    {
        var percent = (int)MathF.Floor(Math.Clamp(share, 0f, 1f) * 100f + 1e-4f);
        var need = (int)MathF.Round(DemolitionManager.StarThresholds[0] * 100f);
        return string.Format(CultureInfo.InvariantCulture, MeterFormat, percent, need);
    }
}
