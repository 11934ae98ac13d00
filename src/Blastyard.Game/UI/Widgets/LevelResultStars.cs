using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The result screen's three stars: those the level earned full, the rest empty, filled anew each time it shows.</summary>
public sealed class LevelResultStars : Component
{
    public Image?[] Stars = [];

    /// <summary>The shine behind the middle star; it shows only when that star was earned, or it lights an empty star.</summary>
    public Image? Glow;
    [Serialized] private Sprite? _earnedSprite;
    [Serialized] private Sprite? _emptySprite;

    protected override void Awake()
    {
        _earnedSprite ??= Engine.Assets.Find<Sprite>("StarFull");
        _emptySprite ??= Engine.Assets.Find<Sprite>("StarEmpty");
    }

    protected override void OnEnable()
    {
        var earned = DemolitionManager.Instance.Alive() ? DemolitionManager.Instance!.IsStarEarned : [];
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.Sprite = i < earned.Length && earned[i] ? _earnedSprite : _emptySprite;
        Glow?.SceneObject.SetActive(earned.Length > 1 && earned[1]);
    }
}
