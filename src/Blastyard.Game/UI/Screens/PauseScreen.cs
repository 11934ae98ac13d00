using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>
/// The pause panel over a level: while it is on the stack the level stands still (bombs, physics, the result's
/// countdown), and the panel offers the way back into the level, a fresh start, the level map, the level's main
/// menu and the settings.
/// </summary>
public sealed class PauseScreen : UIScreen
{
    public SceneObject? Button_Settings;

    private bool _holding;

    /// <summary>A pause panel is on the screen stack (under the settings or the level map, perhaps).</summary>
    public static bool IsOpen => UIManager.I?.Stack.Any(s => s is PauseScreen) == true;

    public override void OnSetup() => Button_Settings!.SetActive(PelvarConfig.Instance!.IsSystemActive_Settings);

    public override void OnPush(Data? data)
    {
        Hold(true);
        PushFinished();
    }

    public override void OnPop()
    {
        Hold(false);
        PopFinished();
    }

    public override void OnFocus() { }

    public override void OnFocusLost() { }

    // A panel thrown away with its scene (a level loaded under it) must not leave the game standing still.
    protected override void OnDestroy()
    {
        Hold(false);
        base.OnDestroy();
    }

    private void Hold(bool still)
    {
        if (_holding == still) return;
        _holding = still;
        Engine.Time.TimeScale = still ? 0f : 1f;
    }
}
