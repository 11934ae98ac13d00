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

    /// <summary>The level's hint, in the stars' place, once it has been failed without a star.</summary>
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
        if (HintText != null)
        {
            HintText.SceneObject.SetActive(entry.Hint != null);
            HintText.Text = entry.Hint ?? "";
        }
        if (Background != null) Background.Color = !entry.Reached ? _lockedColor : entry.ProgressText != null ? _progressColor : _reachedColor;
        if (currentButton != null) currentButton.Interactable = entry.Play != null;
    }

    public override void CurrentButtonOnClick()
    {
        if (_entry?.Play is not { } play) return;
        base.CurrentButtonOnClick();
        play();
    }
}
