using Blastyard.Engine.Core;

namespace Blastyard.Game.Gameplay.Hints;

/// <summary>
/// How often the player has failed each level, kept with the progress (key "Fails" and the scene file's name, so a
/// shipped level and a saved one never share a count): after a fail its tile shows its hint, after two SHOW ME helps.
/// </summary>
public static class LevelFails
{
    /// <summary>Fails after which the fail screen offers SHOW ME.</summary>
    public const int BeforeShowMe = 2;

    /// <summary>The preference key of a level scene's fails ("Scenes/Level07.scene.json" → "FailsLevel07").</summary>
    public static string KeyOf(string scenePath)
    {
        var name = Path.GetFileName(scenePath);
        const string suffix = ".scene.json";
        return "Fails" + (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? name[..^suffix.Length] : name);
    }

    /// <summary>The fails of a level scene so far.</summary>
    public static int Of(GameEngine engine, int sceneIndex) =>
        sceneIndex < 0 || sceneIndex >= engine.Scenes.SceneCount ? 0 : Math.Max(0, engine.Prefs.GetInt(KeyOf(engine.Scenes.ScenePath(sceneIndex))));

    /// <summary>The fails of the level loaded now.</summary>
    public static int OfCurrent(GameEngine engine) => Of(engine, engine.Scenes.ActiveSceneIndex);

    /// <summary>One more fail of the level loaded now.</summary>
    public static void Record(GameEngine engine)
    {
        var index = engine.Scenes.ActiveSceneIndex;
        if (index < 0 || index >= engine.Scenes.SceneCount) return;
        var key = KeyOf(engine.Scenes.ScenePath(index));
        engine.Prefs.SetInt(key, Math.Max(0, engine.Prefs.GetInt(key)) + 1);
    }
}
