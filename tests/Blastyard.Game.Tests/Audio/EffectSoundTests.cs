/*
 * Checks when the confetti and tap effects make their sound and haptic knock, and which settings
 * silence them. The first tests load small templates into a host prepared by Services and step up
 * to and past the effect's delay. The last two play through the real game with simulated taps and
 * gather the names of the voices heard frame by frame. Timing matters throughout, as short clips
 * are listed only while they play.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.Audio;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class EffectSoundTests
{
    /// <summary>
    /// Prepares what the effects depend on: a registered clip for the templates to name, haptics
    /// switched on, the audio and haptic services, and a main camera. The setting is stored before
    /// the haptic component is added, and one frame is stepped so that the services are running
    /// before an effect appears.
    /// </summary>
    private static GameTestHost Services(RunningPlatform platform = RunningPlatform.Android)
    {
        var game = GameTestHost.Create(platform: platform);
        // 4410 samples at 44100 per second last 0.1 seconds, so a check for this voice must come
        // soon after it starts.
        game.Engine.Assets.Register("Pop", new AudioClip("Pop", new float[4410], 44100));
        game.Engine.Prefs.SetInt("IsHapticActive", 1);
        new SceneObject("audio").AddComponent<PelvarAudio>();
        new SceneObject("haptic").AddComponent<PelvarHaptic>();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        game.Step();
        return game;
    }

    [Fact]
    public void Confetti_PlaysSoundAndHapticAfterStartDelayPlusOffset()
    {
        using var game = Services();
        // The particle system's start delay of 0.5 and the callback's offset of 0.25 add up to
        // 0.75 seconds, between the checks at 0.7 and 0.8.
        var t = game.Engine.Resources.AddTemplate("Confetti", """
            { "root": { "name": "Confetti", "components": [
              { "type": "ParticleSystem", "PlayOnAwake": false, "Main": { "StartDelay": { "Constant": 0.5 } } },
              { "type": "ConfettiCallback", "_delayOffset": 0.25, "_confettiBlastAudioClip": "Pop" } ] } }
            """);
        game.Engine.Resources.Instantiate(t);
        var effect = PelvarAudio.Instance!.SoundEffectSource!;

        game.StepSeconds(0.7f);
        Assert.Empty(game.Engine.Haptics.Played);
        game.StepSeconds(0.1f);
        var played = Assert.Single(game.Engine.Haptics.Played);
        Assert.Equal(HapticRequestKind.Vibration, played.Kind);
        // The voice must come from the service's effect source, which ties the confetti sound to
        // the sound effects setting.
        Assert.Contains(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop" && v.Source == effect);
    }

    [Fact]
    public void Confetti_WithEffectsOff_KnocksButIsSilent()
    {
        using var game = Services();
        PelvarAudio.Instance!.IsSoundFxActive = false;
        var t = game.Engine.Resources.AddTemplate("Confetti", """
            { "root": { "name": "Confetti", "components": [
              { "type": "ParticleSystem", "PlayOnAwake": false, "Main": { "StartDelay": { "Constant": 0.1 } } },
              { "type": "ConfettiCallback", "_confettiBlastAudioClip": "Pop" } ] } }
            """);
        game.Engine.Resources.Instantiate(t);
        game.StepSeconds(0.3f);
        // The effects setting governs sound alone, so the knock still comes when it is off.
        Assert.Single(game.Engine.Haptics.Played);
        Assert.DoesNotContain(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop");
    }

    [Fact]
    public void TapSound_WithEffectsOff_StillPlaysAtTheCamera()
    {
        using var game = Services();
        PelvarAudio.Instance!.IsSoundFxActive = false;
        var t = game.Engine.Resources.AddTemplate("Tap", """
            { "root": { "name": "Tap", "components": [
              { "type": "ParticleSystem", "PlayOnAwake": false, "Main": { "StartDelay": { "Constant": 0.2 } } },
              { "type": "TapSoundHandler", "_tapSound": "Pop" } ] } }
            """);
        game.Engine.Resources.Instantiate(t);
        // The delay is 0.2 seconds: nothing may sound at 0.1, and at 0.25 the clip has started and
        // is still within its 0.1 seconds.
        game.StepSeconds(0.1f);
        Assert.DoesNotContain(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop");
        game.StepSeconds(0.15f);
        // The setting is off and the tap is heard all the same, unlike the confetti sound.
        Assert.Contains(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop");
    }

    [Fact]
    public void Game_CompletedLevel_BurstsConfettiWithItsSoundAndKnock()
    {
        // Haptics are enabled before startup, so the setting is already stored when the game's
        // services come up.
        using var game = UI.MenuGame.Start(platform: RunningPlatform.Android, beforeStartup: e => e.Prefs.SetInt("IsHapticActive", 1));
        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameComplete");

        // The burst comes in front of the camera, where the player looks.
        var confetti = Assert.Single(game.Engine.FindObjectsOfType<Engine.Rendering.Particles.ParticleSystem>(), p => p.SceneObject.Name == "Confetti");
        var at = Engine.Rendering.Camera.Main!.WorldToScreenPoint(confetti.Transform.Position);
        // A positive Z means in front of the camera; the X and Y limits are the 540×960 window.
        Assert.True(at.Z > 0 && at.X is > 0 and < 540 && at.Y is > 0 and < 960, $"confetti at {at}");

        // Names are gathered over 90 frames because a voice may start late and be gone again by
        // the end. Looking only once could miss it.
        var heard = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            heard.AddRange(game.Engine.Audio.Voices.Select(v => v.Clip.Name));
            game.Host.Step();
        }
        Assert.Contains("Confetti", heard);
        Assert.Contains(game.Engine.Haptics.Played, h => h.Kind == HapticRequestKind.Vibration && h.Milliseconds == 10);
    }

    [Fact]
    public void Game_TapOnTheBuilding_PlaysTheTapEffectAndSound_TapOnAButtonDoesNot()
    {
        using var game = UI.MenuGame.Start();
        game.Tap("Button_StartGame");
        // Projects a point two units up on the world's vertical axis, where the building stands,
        // to get the pixel to press.
        var house = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(0, 2, 0));
        var heard = new List<string>();
        game.Engine.Input.MovePointer(new System.Numerics.Vector2(house.X, house.Y));
        game.Engine.Input.PressPointer();
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step();
            // The first step sees the press alone, and the release is handled by the next one.
            // Later releases find the pointer already up.
            game.Engine.Input.ReleasePointer();
            heard.AddRange(game.Engine.Audio.Voices.Select(v => v.Clip.Name));
        }
        Assert.Contains("Tap", heard);

        // Gives the first tap effect time to remove itself. The check that follows proves it is
        // gone, so a Tap object found after the button press could only be a new one.
        game.Host.Step(60);
        Assert.DoesNotContain(game.Engine.RootObjects, o => o.Name == "Tap");
        game.Tap("Button_Settings");
        Assert.DoesNotContain(game.Engine.RootObjects, o => o.Name == "Tap");
    }
}
