/*
 * Takes the audio backend through looping, one-shots, seeking, muting, volume and replacement in
 * one run. The same steps serve machines with and without a sound device, and IsDeviceReady picks
 * the expected numbers.
 */
using Blastyard.Desktop.Audio;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;

namespace Blastyard.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    [Fact]
    public void Backend_WithOrWithoutADevice_PlaysLoopsSeeksAndClosesWithoutFault()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var backend = RaylibAudioBackend.TryCreate(engine.Log);
        engine.Audio.Backend = backend;

        var warnings = engine.Log.Entries.Count(e => e.Level == LogLevel.Warning);
        Assert.Equal(backend.IsDeviceReady ? 0 : 1, warnings);

        // 4410 samples at 44100 per second last 0.1 s, while the 20 steps below cover about 0.33
        // s, so the source can still be playing at the end only because it loops.
        var tone = new float[4410];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.2f * MathF.Sin(i * 0.06f);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", tone, 44100);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(source.Clip, 0.5f);
        engine.Audio.PlayClipAtPoint(source.Clip, System.Numerics.Vector3.Zero);
        for (var f = 0; f < 20; f++)
        {
            if (f == 5) source.Time = 0.05f;
            if (f == 8) backend.Muted = true;
            if (f == 10) engine.Audio.MasterVolume = 0.3f;
            engine.Step(1 / 60f);
        }

        Assert.True(source.IsPlaying);
        Assert.Equal(backend.IsDeviceReady ? 1 : 0, backend.PlayingCount);
        // Replacing the backend must leave the old one with nothing playing, the looping source
        // included.
        engine.Audio.Backend = new HeadlessAudioBackend();
        Assert.Equal(0, backend.PlayingCount);
    }
}
