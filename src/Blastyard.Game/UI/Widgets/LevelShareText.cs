using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The share of the building the level brought down, in whole percent rounded down (32.9 % is not the 33 % of a star).</summary>
public sealed class LevelShareText : Component
{
    public TextLabel? ShareText;

    /// <summary>The text, with {0} for the percentage.</summary>
    public string Format = "Only {0}% came down.";

    protected override void OnEnable()
    {
        if (ShareText == null) return;
        var percent = (int)MathF.Floor(Math.Clamp(DemolitionManager.FragmentsActivatedPercentage, 0f, 1f) * 100f + 1e-4f);
        ShareText.Text = string.Format(CultureInfo.InvariantCulture, Format, percent);
    }
}
