/*
 * Setup reads the game's config once and switches each part of the menu on or off to match it. The
 * container fields must be filled in before OnSetup runs, since it uses them without a null check.
 * Push and pop have no animation to wait for, so each reports itself finished at once.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The screen shown before a level starts: level info, money, settings and the configured start control.</summary>
public sealed class MainMenuScreen : UIScreen
{
    public SceneObject? Container_MoneyInfo;
    public SceneObject? Button_Settings;
    public SceneObject? Container_TutorialDragToPlay;
    public SceneObject? Container_TutorialSwipeToPlay;
    public SceneObject? Container_StartGame;
    public SceneObject? Container_TapAnywhere;

    public override void OnSetup()
    {
        var config = PelvarConfig.Instance!;
        Container_MoneyInfo!.SetActive(config.IsSystemActive_MoneyInfo);
        // The four start controls test the same TutorialType for different values, so at most one
        // shows: DragToPlay turns its own container on and the other three off.
        Container_TutorialDragToPlay!.SetActive(config.TutorialType == Tutorial_Type.DragToPlay);
        Container_TutorialSwipeToPlay!.SetActive(config.TutorialType == Tutorial_Type.SwipeToPlay);
        Container_StartGame!.SetActive(config.TutorialType == Tutorial_Type.None);
        Container_TapAnywhere!.SetActive(config.TutorialType == Tutorial_Type.TapAnywhere);
        Button_Settings!.SetActive(config.IsSystemActive_Settings);
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}
