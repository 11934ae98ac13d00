/*
 * Supplies the shared ids by which screens are pushed and looked up in UIManager; they compare by
 * case-sensitive name, so a separately made Id with the same text matches too.
 */
namespace Blastyard.Game.UI.Framework;

/// <summary>The screens the game knows by name. Templates are "Screen_" + the name.</summary>
public static class ScreenIds
{
    /// <summary>
    /// InstantRetry hides the top screen and presses start only if its id equals this one.
    /// </summary>
    public static readonly UIScreen.Id MainMenu = new("MainMenu");
    public static readonly UIScreen.Id FailMenu = new("FailMenu");
    public static readonly UIScreen.Id CompleteMenu = new("CompleteMenu");
    public static readonly UIScreen.Id Settings = new("Settings");
    /// <summary>
    /// Has no default template, so a push passing a null template name throws instead of loading
    /// "Screen_Pause".
    /// </summary>
    public static readonly UIScreen.Id Pause = new("Pause");
    public static readonly UIScreen.Id Shop = new("Shop");
    public static readonly UIScreen.Id Game = new("Game");
    public static readonly UIScreen.Id LevelMap = new("LevelMap");
    public static readonly UIScreen.Id LevelEndMultiplyCollectedMoney = new("LevelEndMultiplyCollectedMoney");
    public static readonly UIScreen.Id LevelEndUnlock = new("LevelEndUnlock");
    public static readonly UIScreen.Id Build = new("Build");
    public static readonly UIScreen.Id MyLevels = new("MyLevels");
}
