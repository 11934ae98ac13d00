using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>Shows the displayed level text ("Level N"), filled anew on every enable; a level played again shows its own number.</summary>
public sealed class Container_LevelInfo : Component
{
    [Serialized, Required] private TextLabel? levelInfoText = null;

    protected override void OnEnable()
    {
        PelvarLevel.FakeLevelNumberChanged.Add(FakeLevelNumberChanged);
        PelvarLevel.RefreshLevelNumber();
    }

    protected override void OnDisable() => PelvarLevel.FakeLevelNumberChanged.Remove(FakeLevelNumberChanged);

    // A building played again (from the level map, or after its completion counted) is named by its own number, not the progress's.
    // A level of the player's own goes by its own name.
    private void FakeLevelNumberChanged(int levelNumber, string levelNumberText) =>
        levelInfoText!.Text = Build.BuildSession.Instance?.OwnLevelName
            ?? (PelvarLevel.IsReplay ? "Level " + PelvarLevel.ShownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) : levelNumberText);
}
