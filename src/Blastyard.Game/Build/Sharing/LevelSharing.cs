using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Build.Sharing;

/// <summary>
/// EXPORT and IMPORT as the player meets them: a code to the clipboard (and to a file, since a desktop clipboard may
/// forget it when the game quits), a code from the clipboard or a file dropped on the window into the saved levels.
/// Each answers with the one line the screen shows.
/// </summary>
public static class LevelSharing
{
    /// <summary>Copies the code of <paramref name="level"/> to the clipboard and keeps it in the data folder.</summary>
    public static string Export(GameEngine engine, SavedLevel level)
    {
        string code;
        try
        {
            code = LevelExchange.Export(level);
        }
        catch (Exception e) when (e is LevelCodeException or ContentException)
        {
            return $"{level.Name} cannot be shared: {e.Message}";
        }
        engine.Clipboard.SetText(code);
        if (engine.Options.DataDirectory is not { } data) return $"The code of {level.Name} is on the clipboard: paste it to a friend.";
        try
        {
            var file = LevelExchange.WriteCodeFile(data, level, code);
            return $"The code of {level.Name} is on the clipboard, and kept in {file}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"The code of {level.Name} could not be kept in the data folder: {e.Message}");
            return $"The code of {level.Name} is on the clipboard (it could not be kept in a file: {e.Message}).";
        }
    }

    /// <summary>Adds the level whose code is on the clipboard.</summary>
    public static string ImportClipboard(GameEngine engine, SavedLevels saved)
    {
        var text = engine.Clipboard.GetText();
        if (string.IsNullOrWhiteSpace(text)) return "The clipboard holds no level code: copy one first, or drop a code file on the window.";
        return Added(() => LevelExchange.Import(engine, saved, text), engine);
    }

    /// <summary>Adds the level in a file dropped on the window (a code, or a level scene file).</summary>
    public static string ImportFile(GameEngine engine, SavedLevels saved, string path) =>
        Added(() => LevelExchange.ImportFile(engine, saved, path), engine);

    private static string Added(Func<string> import, GameEngine engine)
    {
        try
        {
            var file = import();
            return $"Added as {SavedLevels.NameOf(file)}: play it and beat its maker's stars.";
        }
        catch (LevelCodeException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"An imported level could not be saved: {e.Message}");
            return $"The level could not be saved: {e.Message}";
        }
    }
}
