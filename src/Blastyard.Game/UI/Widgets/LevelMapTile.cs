using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.LevelMap;

namespace Blastyard.Game.UI.Widgets;

/// <summary>One building of the level map: number, name, best stars, the progress mark; a press plays it.</summary>
public sealed class LevelMapTile : ButtonBehaviour
{
    public TextLabel? NumberText;
    public TextLabel? NameText;
    public TextLabel? ProgressText;

    /// <summary>
    /// In the stars' place once the level has been failed without a star: a mark pointing to the map's tip bar, which
    /// has the room to show the level's hint at a size that reads.
    /// </summary>
    public TextLabel? HintText;
    public Image?[] Stars = [];
    public Image? Background;
    [Serialized] private Color _reachedColor = new(1f, 1f, 1f);
    [Serialized] private Color _progressColor = new(0.62f, 0.84f, 1f);
    [Serialized] private Color _lockedColor = new(0.55f, 0.6f, 0.68f);
    [Serialized] private Sprite? _earnedSprite;
    [Serialized] private Sprite? _emptySprite;

    private LevelMapEntry? _entry;

    /// <summary>The building this tile shows.</summary>
    public LevelMapEntry? Entry => _entry;

    protected override void Awake()
    {
        base.Awake();
        _earnedSprite ??= Engine.Assets.Find<Sprite>("StarFull");
        _emptySprite ??= Engine.Assets.Find<Sprite>("StarEmpty");
    }

    public void Show(LevelMapEntry entry)
    {
        _entry = entry;
        if (NumberText != null) NumberText.Text = entry.Number;
        if (NameText != null) NameText.Text = entry.Reached ? entry.Name : "Locked";
        if (ProgressText != null)
        {
            ProgressText.SceneObject.SetActive(entry.ProgressText != null);
            ProgressText.Text = entry.ProgressText ?? "";
        }
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star)
            {
                star.SceneObject.SetActive(entry.Reached && entry.Hint == null);
                star.Sprite = i < entry.Stars ? _earnedSprite : _emptySprite;
            }
        if (HintText != null) HintText.SceneObject.SetActive(entry.Hint != null);
        MarkTip(shown: false, landscape: false);
        if (Background != null) Background.Color = !entry.Reached ? _lockedColor : entry.ProgressText != null ? _progressColor : _reachedColor;
        if (currentButton != null) currentButton.Interactable = entry.Play != null;
    }

    [Serialized] private Color _tipColor = new(0.18f, 0.37f, 0.56f);
    [Serialized] private Color _tipShownColor = new(0.85f, 0.45f, 0f);

    /// <summary>Points the tip mark at the tip bar (below the list upright, beside it wide), brighter while the bar shows this tile's tip.</summary>
    public void MarkTip(bool shown, bool landscape)
    {
        if (HintText == null || _entry?.Hint == null) return;
        HintText.Text = landscape ? "Tip \u2192" : "Tip \u2193";
        HintText.Color = shown ? _tipShownColor : _tipColor;
    }

    public override void CurrentButtonOnClick()
    {
        // Before the first Show, or for an entry without Play, a press ends here and the base
        // click is skipped too.
        if (_entry?.Play is not { } play) return;
        base.CurrentButtonOnClick();
        play();
    }
}
