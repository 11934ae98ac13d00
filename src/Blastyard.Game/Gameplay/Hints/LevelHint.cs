using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Gameplay.Hints;

/// <summary>
/// The one line of a level's idea, carried in its level file ("Bombs at the very foot bring down what stands on
/// them"): shown on the fail screen and, after a fail, on the level's tile of the level map. A level may have none
/// (the game shows its general words instead); the level check refuses a shipped level without one.
/// </summary>
public sealed class LevelHint : Component
{
    /// <summary>Most characters a hint may have: one line on the fail screen.</summary>
    public const int MaxLength = 90;

    public string Hint = "";

    private static readonly Dictionary<string, string?> ByScene = new(StringComparer.Ordinal);

    /// <summary>The hint of the level loaded now, or null when it has none.</summary>
    public static string? Current(GameEngine engine) => Tidy(engine.FindObjectOfType<LevelHint>()?.Hint);

    /// <summary>
    /// The hint of a level scene without playing it (its file is read and built, never brought alive), kept once
    /// read; null when it has none or does not read.
    /// </summary>
    public static string? OfScene(GameEngine engine, int sceneIndex)
    {
        var path = engine.Scenes.ScenePath(sceneIndex);
        if (ByScene.TryGetValue(path, out var known)) return known;
        string? hint = null;
        try
        {
            engine.Scenes.Inspect(sceneIndex, objects =>
                hint = objects.SelectMany(o => o.GetComponentsInChildren<LevelHint>(includeInactive: true)).Select(h => Tidy(h.Hint)).FirstOrDefault(h => h != null));
        }
        catch (ContentException)
        {
            // A level that does not read has its own error where it is played; the map just shows no hint.
        }
        return ByScene[path] = hint;
    }

    /// <summary>Forgets what was read of a scene file, once it has been written again (build mode saves over it).</summary>
    public static void Forget(string scenePath) => ByScene.Remove(scenePath);

    private static string? Tidy(string? hint) => string.IsNullOrWhiteSpace(hint) ? null : hint.Trim();

    /// <summary>What is wrong with a level's hint for the level check, or null when it has a fitting one.</summary>
    public static string? Problem(GameEngine engine) => Problem(engine.FindObjectsOfType<LevelHint>());

    /// <summary>What is wrong with the hints a level holds, or null when its first is a fitting one.</summary>
    public static string? Problem(IReadOnlyList<LevelHint> hints)
    {
        if (hints.Count == 0) return "has no hint: add { \"type\": \"LevelHint\", \"Hint\": \"…\" } to its Gameplay object, one line of the level's idea";
        var hint = Tidy(hints[0].Hint);
        if (hint == null) return "its LevelHint has an empty Hint: write one line of the level's idea";
        if (hint.Length > MaxLength) return $"its hint is {hint.Length} characters long; one line holds at most {MaxLength}";
        if (hint.Contains('\n')) return "its hint runs over more than one line";
        return null;
    }
}
