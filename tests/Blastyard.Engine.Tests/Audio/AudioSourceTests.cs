/*
 * Checks how an AudioSource moves through its clip and which voices it leaves in
 * engine.Audio.Voices, by stepping an engine by hand with fixed frame times. A source has one main
 * voice, driven by Play, Pause, Stop and Time, and one-shots that run beside it. A voice begun
 * with plain Play or PlayOneShot spends its first frame starting and advances from the next, while
 * after PlayAndStart the first step already advances. The frame counts below rest on that
 * difference, so changing it shifts several expectations at once.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using static Blastyard.Engine.Tests.Audio.AudioTestKit;

namespace Blastyard.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A frame moves the position by 0.1 s times the pitch, so one second at pitch 2 takes 1 / 0.2
    /// = 5 frames. A length that is no whole number of frames rounds up: 0.35 s is still playing at
    /// 0.3 and ends in the fourth frame.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 10)]
    [InlineData(1.0f, 2.0f, 5)]
    [InlineData(1.0f, 0.5f, 20)]
    [InlineData(0.5f, 1.0f, 5)]
    [InlineData(0.35f, 1.0f, 4)]
    public void Play_NonLoopingClip_PlaysUntilItsEndAtThePitch(float seconds, float pitch, int framesToEnd)
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(seconds));
        source.Pitch = pitch;
        source.PlayAndStart();
        Assert.Equal(0f, source.Time);

        engine.Frames(framesToEnd - 1, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal((framesToEnd - 1) * 0.1f * pitch, source.Time, 4);

        // The last step reaches the end of the clip, which puts the position back to 0 and removes
        // the voice within that same step.
        engine.Step(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void Play_Looping_KeepsPlayingAndWrapsThePosition()
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(1f));
        source.Loop = true;
        source.PlayAndStart();

        // Sixteen frames cover 1.6 s of a 1 s clip, so the wrapped position is 0.6.
        engine.Frames(16, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, 4);

        // Clearing Loop in mid-play lets the current pass finish: three frames lead from 0.6 to
        // 0.9, and the fourth reaches the end.
        source.Loop = false;
        engine.Frames(3, 0.1f);
        Assert.True(source.IsPlaying);
        engine.Step(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayStopPause_MoveThePlayPositionLikeATransport()
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(2f));

        // A position set before playing is where Play begins, so one 0.1 s frame leads from 1.5 to
        // 1.6.
        source.Time = 1.5f;
        source.PlayAndStart();
        engine.Step(0.1f);
        Assert.Equal(1.6f, source.Time, 4);

        source.Pause();
        engine.Step(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(1.6f, source.Time, 4);

        // After Pause the position is kept, and Play resumes from it instead of rewinding.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1.6f, source.Time, 4);

        // Play while playing starts over.
        source.Play();
        Assert.Equal(0f, source.Time);

        engine.Step(0.1f);
        // Stop rewinds and drops the voice at once; no further step is needed before Voices is
        // empty.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void Time_SetWhilePlaying_JumpsAndIsClampedToTheClip()
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(2f));
        source.PlayAndStart();

        source.Time = 1.9f;
        // The first frame after a jump holds the new position and only the second advances, hence
        // 1.95 and not 2.0, which would already be the end.
        engine.Frames(2, 0.05f);
        Assert.Equal(1.95f, source.Time, 4);

        // 5 s lies past the 2 s clip, so the position is held to the clip's end and two tiny
        // frames are enough to finish it.
        source.Time = 5f;
        engine.Frames(2, 0.01f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_WithoutClipOrWhenDisabled_DoesNothing()
    {
        using var engine = NewEngine();
        var empty = NewSource();
        empty.Play();
        var disabled = NewSource(Clip(1f));
        disabled.Enabled = false;
        disabled.Play();
        disabled.PlayOneShot(Clip(1f));

        Assert.False(empty.IsPlaying);
        Assert.False(disabled.IsPlaying);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void PlayOneShot_OverlapsWithoutTouchingTheMainVoice()
    {
        using var engine = NewEngine();
        var music = Clip(10f, "music");
        var bang = Clip(0.5f, "bang");
        var source = NewSource(music);
        source.Volume = 0.8f;
        source.Play();

        // The shot's own scale multiplies the source's volume: 0.8 * 0.5 = 0.4. The second shot
        // begins one frame later, so the two end one frame apart.
        source.PlayOneShot(bang, 0.5f);
        engine.Step(0.1f);
        source.PlayOneShot(bang, 0.5f);

        var shots = engine.Audio.Voices.Where(v => v.Kind == AudioVoiceKind.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, v => Assert.Equal(0.4f, v.Volume, 4));
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);

        // Of these five frames the first shot uses all to cover its 0.5 s, while the second spends
        // one on starting and stands at 0.4.
        engine.Frames(5, 0.1f);
        Assert.Single(engine.Audio.Voices, v => v.Kind == AudioVoiceKind.OneShot);
        engine.Step(0.1f);
        Assert.DoesNotContain(engine.Audio.Voices, v => v.Kind == AudioVoiceKind.OneShot);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_OnAnIdleSource_LeavesItNotPlayingAndFollowsItsPitch()
    {
        using var engine = NewEngine();
        var source = NewSource();
        source.PlayOneShot(Clip(1f));
        // Pitch is changed after the shot was fired and still counts: the short step only starts
        // it, four frames at double speed reach 0.8, and the fifth ends the 1 s clip.
        source.Pitch = 2f;
        engine.Step(0.02f);

        Assert.False(source.IsPlaying);
        engine.Frames(4, 0.1f);
        Assert.Single(engine.Audio.Voices);
        engine.Step(0.1f);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void Clip_SwappedWhilePlaying_StopsTheMainVoice()
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(5f, "a"));
        source.PlayAndStart();
        engine.Step(0.1f);

        // Assigning another clip stops the main voice right away, and the new clip stays silent
        // until Play is called again.
        source.Clip = Clip(5f, "b");
        Assert.False(source.IsPlaying);
        engine.Step(0.1f);
        Assert.Empty(engine.Audio.Voices);

        source.Play();
        Assert.Equal("b", engine.Audio.Voices.Single().Clip.Name);
        Assert.Equal(0f, source.Time);
    }

    public static TheoryData<string> Silencers => new() { "destroy object", "destroy component", "disable component", "deactivate parent" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Source_GoneOrDisabled_StopsEverythingItPlays(string how)
    {
        using var engine = NewEngine();
        var parent = new SceneObject("parent");
        var source = NewSource(Clip(5f));
        source.Transform.SetParent(parent.Transform);
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(5f));
        engine.Step(0.1f);

        switch (how)
        {
            case "destroy object": Component.Destroy(source.SceneObject); break;
            case "destroy component": Component.Destroy(source); break;
            case "disable component": source.Enabled = false; break;
            case "deactivate parent": parent.SetActive(false); break;
        }
        engine.Frames(2, 0.1f);

        Assert.False(source.IsPlaying);
        Assert.Empty(engine.Audio.Voices);
        // Two stops are expected because the source had two voices at the backend, the loop and
        // the one-shot.
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("stop")));
    }

    [Fact]
    public void MuteDuringReplay_SilentWhileTheReplayHasTheFrame_AndHeardAgainAfter()
    {
        using var engine = NewEngine();
        var rumble = NewSource(Clip(2f, "rumble"));
        rumble.Loop = true;
        rumble.Volume = 0.6f;
        rumble.MuteDuringReplay = true;
        var music = NewSource(Clip(2f, "music"));
        rumble.PlayAndStart();
        music.PlayAndStart();

        // Update is called directly to pass the replaying flag. Muting sets only the voice's
        // volume to 0; the position goes on, so the loop is heard again further along.
        engine.Audio.Update(0.1f, replaying: true);
        Assert.Equal(0f, rumble.MainVoice!.Volume);
        Assert.Equal(1f, music.MainVoice!.Volume);
        var during = rumble.Time;

        engine.Audio.Update(0.1f);
        Assert.Equal(0.6f, rumble.MainVoice!.Volume);
        Assert.True(rumble.Time > during, "the muted loop went on playing");
    }
}
