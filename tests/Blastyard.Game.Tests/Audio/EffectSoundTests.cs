using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.Audio;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class EffectSoundTests
{
    private static GameTestHost Services(RunningPlatform platform = RunningPlatform.Android)
    {
        var game = GameTestHost.Create(platform: platform);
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
        Assert.Contains(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop" && v.Source == effect);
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
        game.StepSeconds(0.1f);
        Assert.DoesNotContain(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop");
        game.StepSeconds(0.15f);
        Assert.Contains(game.Engine.Audio.Voices, v => v.Clip.Name == "Pop");
    }
}
