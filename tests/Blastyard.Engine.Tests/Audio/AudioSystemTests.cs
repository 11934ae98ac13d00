/*
 * Checks the engine-wide side of audio: master volume, the voice limit, sounds without a source,
 * and what the backend is told. A RecordingBackend writes down the calls it gets as text, and Take
 * hands over those made since the last Take. Calls on sources only change voices; a step of the
 * engine then passes the differences to the backend as start, update or stop. The tests therefore
 * act, step, and compare the exact calls.
 */
using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using static Blastyard.Engine.Tests.Audio.AudioTestKit;

namespace Blastyard.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// Values outside 0 to 1 are held to the nearer end, and NaN, which has no nearer end, becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void MasterVolume_IsClampedAndReachesTheBackend(float set, float expected)
    {
        using var engine = NewEngine();
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;

        engine.Audio.MasterVolume = set;
        engine.Step(0.1f);

        Assert.Equal(expected, engine.Audio.MasterVolume);
        Assert.Equal(expected, backend.Master);
    }

    [Fact]
    public void Backend_HearsStartChangeAndStopOnce()
    {
        using var engine = NewEngine();
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;
        var source = NewSource(Clip(0.5f, "hum"));
        source.Time = 0.1f;
        source.Play();

        // The first step starts the voice where it stands, so the backend is given t=0.1 and not
        // 0.2.
        engine.Step(0.1f);
        Assert.Equal(["start 1 hum v=1 p=1 loop=False t=0.1"], backend.Take());

        // Moving along the clip is no change worth a call; only new settings such as volume or
        // pitch lead to an update.
        engine.Step(0.1f);
        Assert.Empty(backend.Take());

        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        engine.Step(0.1f);
        Assert.Equal(["update 1 v=0.25 p=1.5 loop=False"], backend.Take());

        // The position is 0.2 before the pitch change and 0.35 after it, so at 0.15 a frame the
        // 0.5 s clip ends within these two frames.
        engine.Frames(2, 0.1f);
        Assert.Equal(["stop 1"], backend.Take());
    }

    [Fact]
    public void Voice_StartedAndStoppedInOneFrame_NeverReachesTheBackend()
    {
        using var engine = NewEngine();
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;
        var source = NewSource(Clip(1f));

        source.Play();
        source.Stop();
        engine.Step(0.1f);

        Assert.Empty(backend.Calls);
    }

    /// <summary>
    /// Calls Play from inside a frame, on the second one, to show how a voice begun in mid-frame is
    /// timed.
    /// </summary>
    private sealed class PlaysInUpdate : Component
    {
        public AudioSource? Target;

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount == 2) Target!.Play();
        }
    }

    [Fact]
    public void Voice_StartedDuringAFrame_AdvancesFromTheNextFrame()
    {
        using var engine = NewEngine();
        var source = NewSource(Clip(1f));
        source.SceneObject.AddComponent<PlaysInUpdate>().Target = source;

        engine.Frames(2, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // The frame in which Play was called adds nothing, so nine more frames reach 0.9 and the
        // tenth ends the clip.
        engine.Frames(9, 0.1f);
        Assert.True(source.IsPlaying);
        engine.Step(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayClipAtPoint_PlaysOnItsOwnAndEnds()
    {
        using var engine = NewEngine();
        Assert.Null(engine.Audio.PlayClipAtPoint(null, Vector3.Zero));

        var voice = engine.Audio.PlayClipAtPoint(Clip(0.5f), new Vector3(1, 2, 3), 0.7f)!;
        Assert.Equal(AudioVoiceKind.AtPoint, voice.Kind);
        Assert.Equal(new Vector3(1, 2, 3), voice.WorldPosition);
        Assert.Equal(0.7f, voice.Volume);

        // One frame starts the voice and four advance it to 0.4; the next step reaches 0.5 and
        // ends it.
        engine.Frames(5, 0.1f);
        Assert.True(voice.IsPlaying);
        engine.Step(0.1f);
        Assert.False(voice.IsPlaying);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void Stop_ASoundAtAPoint_EndsItOnceAndTheBackendHearsIt()
    {
        using var engine = NewEngine();
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;
        var voice = engine.Audio.PlayClipAtPoint(Clip(1f, "knock"), Vector3.Zero)!;
        var other = engine.Audio.PlayClipAtPoint(Clip(1f, "crumble"), Vector3.Zero)!;
        engine.Step(0.1f);
        // Throws away the two start calls, so that only what Stop causes is compared below.
        backend.Take();

        engine.Audio.Stop(voice);
        engine.Audio.Stop(voice);
        engine.Step(0.1f);

        Assert.False(voice.IsPlaying);
        Assert.True(other.IsPlaying);
        Assert.Equal([$"stop {voice.Id}"], backend.Take());
    }

    [Fact]
    public void Voices_PastTheLimit_CutTheOldestEffectButKeepMainVoices()
    {
        using var engine = NewEngine();
        engine.Audio.MaxVoices = 3;
        var music = NewSource(Clip(10f, "music"));
        music.Play();
        var first = engine.Audio.PlayClipAtPoint(Clip(1f, "first"), Vector3.Zero)!;
        engine.Audio.PlayClipAtPoint(Clip(1f, "second"), Vector3.Zero);
        // This is the fourth voice with room for three. The music is older than "first" but is a
        // main voice, so "first" is cut, during the call itself and without a step.
        engine.Audio.PlayClipAtPoint(Clip(1f, "third"), Vector3.Zero);

        Assert.False(first.IsPlaying);
        Assert.Equal(["music", "second", "third"], engine.Audio.Voices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Backend_Replaced_OldIsDisposedAndPlayingVoicesMoveToTheNewOne()
    {
        using var engine = NewEngine();
        var first = new RecordingBackend();
        engine.Audio.Backend = first;
        var source = NewSource(Clip(5f, "music"));
        source.PlayAndStart();
        engine.Frames(5, 0.1f);

        var second = new RecordingBackend();
        engine.Audio.Backend = second;
        engine.Step(0.1f);

        Assert.True(first.Disposed);
        Assert.Equal("stop 1", first.Calls.Last());
        // The same voice, still with id 1, is started on the new backend at 0.5 s, where it had
        // got to; the frame that hands it over does not advance it.
        Assert.Equal(["start 1 music v=1 p=1 loop=False t=0.5"], second.Calls);
        Assert.Equal(1f, second.Master);

        // Disposing here lets the last calls be checked; the using statement disposes the engine
        // again at the end, so a second Dispose must be harmless.
        engine.Dispose();
        Assert.True(second.Disposed);
        Assert.Equal("stop 1", second.Calls.Last());
    }
}
