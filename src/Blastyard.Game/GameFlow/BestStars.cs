using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.GameFlow;

/// <summary>
/// The most stars each building has been brought down with, kept with the rest of the progress. A best only grows;
/// a stored value outside 0 to <see cref="MaxStars"/> (a damaged or hand-edited file) is read as the nearest one
/// with a warning.
/// </summary>
public static class BestStars
{
    /// <summary>Stars a level can earn: one for each of the meter's marks.</summary>
    public static int MaxStars => DemolitionManager.StarThresholds.Length;

    /// <summary>The preference key of a building's best: "BestStars" and the building's level number.</summary>
    public static string KeyOf(int building) => "BestStars" + building.ToString(CultureInfo.InvariantCulture);

    /// <summary>The building's best so far, 0 when it has never been completed.</summary>
    public static int Of(int building) => StoredNumber.Within(KeyOf(building), 0, 0, MaxStars);

    /// <summary>Keeps <paramref name="stars"/> as the building's best when it beats the stored one; returns the best before.</summary>
    public static int Record(int building, int stars)
    {
        var before = Of(building);
        var now = Math.Clamp(stars, 0, MaxStars);
        if (now > before) GameEngine.Current.Prefs.SetInt(KeyOf(building), now);
        return before;
    }

    /// <summary>The stars of every building from 1 to <paramref name="buildings"/>, added up.</summary>
    public static int Total(int buildings)
    {
        var sum = 0;
        for (var b = 1; b <= buildings; b++) sum += Of(b);
        return sum;
    }
}
