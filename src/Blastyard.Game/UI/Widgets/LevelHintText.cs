using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Hints;

namespace Blastyard.Game.UI.Widgets;

/// <summary>The fail screen's hint: the level's own idea in one line, or the label's general words when it has none.</summary>
public sealed class LevelHintText : Component
{
    public TextLabel? HintText;

    private string? _general;

    protected override void OnEnable()
    {
        if (HintText == null) return;
        _general ??= HintText.Text;
        HintText.Text = LevelHint.Current(Engine) ?? _general;
    }
}
