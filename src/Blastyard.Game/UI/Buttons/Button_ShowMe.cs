using Blastyard.Game.Gameplay.Hints;

namespace Blastyard.Game.UI.Buttons;

/// <summary>
/// SHOW ME, on the fail screen once the level has been failed twice: plays it again with see-through bombs where
/// its reference solution puts them. Hidden while the level has no solution to show.
/// </summary>
public sealed class Button_ShowMe : ButtonBehaviour
{
    /// <summary>True when the level loaded now offers SHOW ME.</summary>
    public static bool IsOffered(Blastyard.Engine.Core.GameEngine engine) =>
        LevelFails.OfCurrent(engine) >= LevelFails.BeforeShowMe && ShowMeGuide.SolutionFor(engine, engine.Scenes.ActiveSceneIndex) != null;

    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        ShowMeGuide.Request();
        if (!InstantRetry.Request()) ShowMeGuide.Cancel();
    }
}
