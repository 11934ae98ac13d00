using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Debug: plays the level of its number from the main menu (both level numbers are set to it).</summary>
public sealed class Button_SelectLevel : ButtonBehaviour
{
    public int Level = 1;

    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (PelvarLevel.Instance is not { } levels || Level < 1) return;
        levels.SetLevelNumber(Level);
        levels.SetFakeLevelNumber(Level);
        // A retry loads the scene of the stored level number, which is now this one.
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }
}
