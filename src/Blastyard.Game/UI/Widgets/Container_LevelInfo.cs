using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>Shows the displayed level text ("Level N"), filled anew on every enable.</summary>
public sealed class Container_LevelInfo : Component
{
    [Serialized, Required] private TextLabel? levelInfoText = null;

    protected override void OnEnable()
    {
        PelvarLevel.FakeLevelNumberChanged.Add(FakeLevelNumberChanged);
        PelvarLevel.RefreshLevelNumber();
    }

    protected override void OnDisable() => PelvarLevel.FakeLevelNumberChanged.Remove(FakeLevelNumberChanged);

    private void FakeLevelNumberChanged(int levelNumber, string levelNumberText) => levelInfoText!.Text = levelNumberText;
}
