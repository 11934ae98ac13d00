using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The completion screen's words for the stars earned, and the mark of a new best for the building.</summary>
public sealed class LevelResultWords : Component
{
    public TextLabel? Message;

    /// <summary>The words for one, two and three stars.</summary>
    public string[] Words = [];

    /// <summary>Shown when this completion beat an earlier one of the same building.</summary>
    public SceneObject? NewBest;

    protected override void OnEnable()
    {
        var result = PelvarLevel.LastResult;
        var stars = result?.Stars ?? (DemolitionManager.Instance.Alive() ? DemolitionManager.Instance!.StarsEarned : 0);
        if (Message != null && Words.Length > 0) Message.Text = Words[Math.Clamp(stars - 1, 0, Words.Length - 1)];
        NewBest?.SetActive(result is { IsNewBest: true });
    }
}
