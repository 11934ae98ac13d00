using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The money this level paid for its stars ("+300"), not the run's total.</summary>
public sealed class LevelRewardText : Component
{
    public TextLabel? RewardText;

    protected override void OnEnable()
    {
        if (RewardText == null) return;
        var paid = DemolitionManager.Instance.Alive() ? DemolitionManager.Instance!.MoneyEarned : 0;
        RewardText.Text = "+" + paid.ToString(CultureInfo.InvariantCulture);
    }
}
