using System.Globalization;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Game.UI.LevelMap;

namespace Blastyard.Game.Build;

/// <summary>"My levels" on the level map: the player's saved levels, each played by a press; a damaged one is named in the note.</summary>
public static class SavedLevelsSection
{
    /// <summary>The section, or none while the player has saved nothing.</summary>
    public static IReadOnlyList<LevelMapSection> Of(GameEngine engine)
    {
        if (BuildSession.Instance is not { Saved: { } saved } session) return [];
        var failures = new List<ContentException>();
        var levels = saved.Load(engine, failures);
        if (levels.Count == 0 && failures.Count == 0) return [];
        var entries = levels.Select((level, i) => new LevelMapEntry((i + 1).ToString(CultureInfo.InvariantCulture), level.Name, 0, true, null,
            () => session.PlaySaved(level), LevelMapSections.HintAfterFail(engine, level.SceneIndex, 0))).ToList();
        var note = failures.Count == 0 ? null
            : $"{string.Join(", ", failures.Select(f => Path.GetFileName(f.File)))} cannot be read; MY LEVELS on the main menu says why.";
        // A level of the player's own keeps no best stars: the total would count stars nobody can win.
        return [new LevelMapSection("My levels", note, entries, KeepsStars: false)];
    }
}
