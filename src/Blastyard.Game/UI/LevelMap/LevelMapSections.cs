using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.LevelMap;

/// <summary>
/// What the level map shows: a list of sections, each a list of buildings. The level ladder is the first; a
/// section of another kind of level is one more entry in <see cref="All"/>.
/// </summary>
public static class LevelMapSections
{
    /// <summary>Every section of the map, top first.</summary>
    public static IReadOnlyList<LevelMapSection> All(GameEngine engine, IReadOnlyList<string> buildingNames) =>
        [Ladder(engine, buildingNames), .. Build.SavedLevelsSection.Of(engine)];

    /// <summary>
    /// The buildings of the level scenes with their best stars. Those up to the progress are reached (past the last
    /// one all are); the one the progress plays is marked with its level number, and a press on another reached one
    /// plays it again without moving the progress.
    /// </summary>
    public static LevelMapSection Ladder(GameEngine engine, IReadOnlyList<string> buildingNames)
    {
        var loader = PelvarLevelLoader.Instance;
        var count = loader?.LevelSceneCount ?? 0;
        var level = PelvarLevel.LevelNumber;
        var progressScene = loader?.SceneOfLevel(level) ?? level;
        var reachedUpTo = Math.Min(level, count);
        var entries = new List<LevelMapEntry>(count);
        for (var building = 1; building <= count; building++)
        {
            var b = building;
            var reached = b <= reachedUpTo;
            var name = b - 1 < buildingNames.Count ? buildingNames[b - 1] : "";
            // Past the last level the progress plays an earlier building under a later number: say which.
            var progress = b != progressScene ? null : level > count ? "Level " + Text(PelvarLevel.LevelNumberFake) : "\u25B6 Now";
            var stars = BestStars.Of(b);
            entries.Add(new LevelMapEntry(Text(b), name, stars, reached, progress, reached ? () => Play(engine, b) : null, reached ? HintAfterFail(engine, b, stars) : null));
        }
        string? note = level > count && count > 0
            ? $"Past level {Text(count)} the levels cycle from level {Text(loader!.CycleStart)}."
            : null;
        return new LevelMapSection("Levels", note, entries);
    }

    /// <summary>
    /// The hint a tile shows in place of its empty stars: once the level has been failed and no star won on it yet.
    /// </summary>
    public static string? HintAfterFail(GameEngine engine, int sceneIndex, int bestStars) =>
        bestStars == 0 && Gameplay.Hints.LevelFails.Of(engine, sceneIndex) > 0 ? Gameplay.Hints.LevelHint.OfScene(engine, sceneIndex) : null;

    // The building on show needs no reload: the map just closes over it.
    private static void Play(GameEngine engine, int building)
    {
        if (building == engine.Scenes.ActiveSceneIndex) UIManager.I?.QueuePop();
        else PelvarLevel.Instance?.PlayAgain(building);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
