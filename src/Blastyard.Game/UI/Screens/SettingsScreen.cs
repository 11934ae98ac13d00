using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The settings: sound effects, music and vibration switches, and the privacy button where the build has it.</summary>
public sealed class SettingsScreen : UIScreen
{
    public SceneObject? Button_GDPR;
    public SceneObject? Toggle_SoundFX;
    public SceneObject? Toggle_Music;
    public SceneObject? Toggle_Vibration;

    public override void OnSetup()
    {
        var config = PelvarConfig.Instance!;
        Button_GDPR!.SetActive(config.IsSystemActive_GDPR);
        Toggle_SoundFX!.SetActive(config.IsSystemActive_Sound);
        Toggle_Music!.SetActive(config.IsSystemActive_Music);
        Toggle_Vibration!.SetActive(config.IsSystemActive_Vibration);
        // Close up what was switched off before the screen is first drawn.
        foreach (var stack in GetComponentsInChildren<VerticalStack>()) stack.Arrange();
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}
