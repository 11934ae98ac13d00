using Blastyard.Engine.Persistence;

namespace Blastyard.Game.Build;

/// <summary>
/// Which stars of one of the player's own saved levels have paid their money, kept in the preferences by the
/// level's file name ("PaidStars MyLevel03.scene.json", one bit a star): each star of such a level pays once, so
/// playing one's own level again is no money farm.
/// </summary>
public static class OwnLevelStars
{
    public static string KeyOf(string sceneFile) => "PaidStars " + Path.GetFileName(sceneFile);

    /// <summary>Marks a star of the level as paid; true when it had not paid before (so it pays now).</summary>
    public static bool Claim(PreferenceStore prefs, string sceneFile, int starIndex)
    {
        var key = KeyOf(sceneFile);
        var paid = prefs.GetInt(key);
        var bit = 1 << starIndex;
        if ((paid & bit) != 0) return false;
        prefs.SetInt(key, paid | bit);
        return true;
    }
}
