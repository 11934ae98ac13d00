using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The best stars of all the ladder's buildings, added up, out of all there are ("★ 12/45").</summary>
public sealed class StarTotalText : Component
{
    public TextLabel? TotalText;

    protected override void OnEnable()
    {
        if (TotalText == null) return;
        var buildings = PelvarLevelLoader.Instance?.LevelSceneCount ?? 0;
        TotalText.Text = "\u2605 " + BestStars.Total(buildings).ToString(CultureInfo.InvariantCulture) + "/"
            + (buildings * BestStars.MaxStars).ToString(CultureInfo.InvariantCulture);
    }
}
