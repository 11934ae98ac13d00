using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class AudioServiceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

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
        Assert.True(a.IsPlaying && a.Loop && a.Volume == 1f);

        audio.PlayMusic(second);
        Assert.True(audio.IsCrossFading);
        audio.PlayMusic(third);
        game.StepSeconds(audio.CrossfadeDuration + 0.1f);

        var b = audio.CurrentMusicSource!;
        Assert.NotSame(a, b);
        Assert.False(a.IsPlaying);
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
        for (var i = 0; i < 20; i++)
        {
            audio.PlaySoundEffect(clip, 1f);
            Assert.InRange(audio.SoundEffectSource!.Pitch, 0.9f, 1.1f);
        }
        audio.PlaySoundEffect(clip, 1.2f);
        Assert.Equal(1.2f, audio.SoundEffectSource!.Pitch);
    }
}
