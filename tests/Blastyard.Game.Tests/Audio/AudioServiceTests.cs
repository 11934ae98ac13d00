/*
 * Checks the game's audio service: music with crossfades, sound effects, and the two settings that
 * silence them. Most tests create a bare host, add a PelvarAudio through StartedService and step
 * simulated time, then read the sources or the engine's playing voices. The last test starts the
 * whole game instead and reaches the service through PelvarAudio.Instance.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class AudioServiceTests
{
    /// <summary>
    /// Makes a silent clip of a given length: at 1000 samples per second, 0.1 seconds is 100
    /// samples. Only its duration and identity matter to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Steps one frame so that the service has been through its first update. Stored settings that
    /// it should pick up must be written before this call.
    /// </summary>
    private static PelvarAudio StartedService(GameTestHost game)
    {
        var audio = new SceneObject("audio").AddComponent<PelvarAudio>();
        game.Step();
        return audio;
    }

    [Fact]
    public void PlayMusic_WhilePlaying_CrossfadesAndDropsARequestMadeDuringTheFade()
    {
        using var game = GameTestHost.Create();
        var audio = StartedService(game);
        var first = Clip("first", 60);
        var second = Clip("second", 60);
        var third = Clip("third", 60);

        audio.PlayMusic(first, 0, 0, loop: true);
        var a = audio.CurrentMusicSource!;
        // The second argument of 0 still leaves the volume at 1, whereas the 0.8 passed in the
        // mute test is used as given.
        Assert.True(a.IsPlaying && a.Loop && a.Volume == 1f);

        audio.PlayMusic(second);
        Assert.True(audio.IsCrossFading);
        audio.PlayMusic(third);
        // Halfway through the two seconds both sources are still at it, neither at its end.
        game.StepSeconds(1f);
        Assert.True(audio.IsCrossFading);
        Assert.InRange(a.Volume, 0.05f, 0.95f);
        Assert.InRange(audio.MusicSources.Single(m => !ReferenceEquals(m, a)).Volume, 0.05f, 0.95f);
        // Together with the first second this passes the crossfade duration by 0.1 seconds, so the
        // fade must have ended.
        game.StepSeconds(audio.CrossfadeDuration - 1f + 0.1f);

        var b = audio.CurrentMusicSource!;
        Assert.NotSame(a, b);
        Assert.False(a.IsPlaying);
        // The third clip was requested during the fade and is dropped, not queued: after the fade
        // the second one is current.
        Assert.Same(second, b.Clip);
        Assert.False(b.Loop);
        Assert.Equal(1f, b.Volume, 3);
        Assert.False(audio.IsCrossFading);
    }

    [Fact]
    public void PlayMusic_SameClipAsLastStarted_DoesNothingEvenWhenFinished()
    {
        using var game = GameTestHost.Create();
        var audio = StartedService(game);
        var clip = Clip("short", 0.1f);
        audio.PlayMusic(clip);
        // The clip lasts 0.1 seconds, so it has run out by now. Asking for it again still starts
        // nothing, because the comparison is with the last started clip, not with what is playing.
        game.StepSeconds(0.3f);
        Assert.False(audio.CurrentMusicSource!.IsPlaying);
        audio.PlayMusic(clip);
        Assert.False(audio.CurrentMusicSource!.IsPlaying);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(1, 1f)]
    public void SetUp_SoundSetting_DecidesTheMasterVolume(int stored, float expectedVolume)
    {
        using var game = GameTestHost.Create();
        // Only a stored 1 turns sound on; 0 and 2 both give a master volume of 0. The value is
        // written before the service exists because it is read during set-up.
        game.Engine.Prefs.SetInt("IsSoundFxActive", stored);
        var audio = StartedService(game);
        Assert.Equal(expectedVolume, game.Engine.Audio.MasterVolume);
        Assert.Equal(stored == 1, audio.IsSoundFxActive);
    }

    [Fact]
    public void PlaySoundEffect_PitchOne_VariesAroundTheDefault_OtherPitchIsExact()
    {
        using var game = GameTestHost.Create();
        var audio = StartedService(game);
        var clip = Clip("fx", 0.2f);
        // The pitch varies between calls, so one call could pass by luck; repeating it checks the
        // range more widely.
        for (var i = 0; i < 20; i++)
        {
            audio.PlaySoundEffect(clip, 1f);
            Assert.InRange(audio.SoundEffectSource!.Pitch, 0.9f, 1.1f);
        }
        audio.PlaySoundEffect(clip, 1.2f);
        Assert.Equal(1.2f, audio.SoundEffectSource!.Pitch);
    }

    [Fact]
    public void PlaySoundEffect_HalfVolume_AndSilentWithEffectsOff()
    {
        using var game = GameTestHost.Create();
        var audio = StartedService(game);
        var clip = Clip("fx", 0.5f);
        audio.PlaySoundEffect(clip);
        game.Step();
        var voice = Assert.Single(game.Engine.Audio.Voices, v => v.Clip == clip);
        // No volume was given, so 0.5 is the default for an effect.
        Assert.Equal(0.5f, voice.Volume, 3);

        audio.IsSoundFxActive = false;
        // Waits longer than the clip's 0.5 seconds so that the first voice has ended and cannot be
        // mistaken for a new one.
        game.StepSeconds(0.6f);
        audio.PlaySoundEffect(clip);
        game.Step();
        Assert.DoesNotContain(game.Engine.Audio.Voices, v => v.Clip == clip);
    }

    [Fact]
    public void MusicSetting_MutesTheMusicOnly_AndUnmutesAgain()
    {
        using var game = GameTestHost.Create();
        var audio = StartedService(game);
        audio.PlayMusic(Clip("music", 60), 0.8f);
        audio.IsMusicActive = false;
        game.Step();
        Assert.All(audio.MusicSources, m => Assert.True(m.Mute));
        // The music keeps its voice while muted, only at volume 0, so switching the setting back
        // restores 0.8 without another PlayMusic call.
        Assert.Equal(0f, audio.CurrentMusicSource!.MainVoice!.Volume);
        Assert.False(audio.SoundEffectSource!.Mute);

        audio.IsMusicActive = true;
        game.Step();
        Assert.Equal(0.8f, audio.CurrentMusicSource!.MainVoice!.Volume, 3);
    }

    [Fact]
    public void Game_MainMusic_StartsWithTheBankAndLoopsPastItsEnd()
    {
        // Played once, the music would leave the menus silent after its length.
        using var game = GameTestHost.Start();
        game.Step(2);
        var music = PelvarAudio.Instance!.CurrentMusicSource!;
        Assert.Equal("MainMusic", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);

        // Jumps to 0.05 seconds before the end, so that half a second of stepping crosses the loop
        // point and leaves the time near 0.45.
        music.Time = music.Clip.Length - 0.05f;
        game.StepSeconds(0.5f);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0f, 1f);
    }
}
