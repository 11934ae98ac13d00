using System.Globalization;
using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>
/// Reads a persisted number the game cannot play with below a floor (a level under 1, money under 0) or outside its
/// range (a building's best stars), or a switch that is neither on nor off: such a value, from a hand-edited or old file, is read as the nearest one the game
/// knows and named once in a warning.
/// </summary>
internal static class StoredNumber
{
    private static HashSet<(string, int)> _warned = new();

    public static int AtLeast(string key, int defaultValue, int floor)
    {
        var engine = GameEngine.Current;
        var stored = engine.Prefs.GetInt(key, defaultValue);
        if (stored >= floor) return stored;
        if (_warned.Add((key, stored)))
            engine.Log.Warning($"Stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is below {floor.ToString(CultureInfo.InvariantCulture)}; it is read as {floor.ToString(CultureInfo.InvariantCulture)}.");
        return floor;
    }

    /// <summary>A stored number the game knows only from <paramref name="min"/> to <paramref name="max"/>: one outside is read as the nearest.</summary>
    public static int Within(string key, int defaultValue, int min, int max)
    {
        var engine = GameEngine.Current;
        var stored = engine.Prefs.GetInt(key, defaultValue);
        if (stored >= min && stored <= max) return stored;
        var read = Math.Clamp(stored, min, max);
        if (_warned.Add((key, stored)))
            engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored {key} {stored} is outside {min} to {max}; it is read as {read}."));
        return read;
    }

    /// <summary>
    /// A stored on/off setting: 1 is on, 0 off. Anything else (a hand-edited file) is read as off, as the setting
    /// always was, and named once in a warning.
    /// </summary>
    public static bool Switch(string key, bool defaultOn)
    {
        var engine = GameEngine.Current;
        var stored = engine.Prefs.GetInt(key, defaultOn ? 1 : 0);
        if (stored is 0 or 1) return stored == 1;
        if (_warned.Add((key, stored)))
            engine.Log.Warning($"Stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is neither 0 (off) nor 1 (on); it is read as 0 (off).");
        return false;
    }

    /// <summary>a + b held to 0 … <see cref="int.MaxValue"/>: a total that would wrap past the largest number stays there.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);
}
