/*
 * Checks the synthesised sound bank: length, level and centring of each clip, silence at the ends
 * of effects, smooth loop seams, repeatable synthesis, lookup by name and WAV export.
 * GameSounds.Get hands out a shared clip while GameSounds.Create synthesises one anew, and the
 * tests choose between them accordingly. Samples of a stereo clip are interleaved, left then
 * right, which explains the steps of two and the indexing from the end.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game.Tests.Audio.Synthesis;

public class GameSoundsTests
{
    [Theory]
    [InlineData("MainMusic", 30.0, 40.0)]
    [InlineData("Win", 1.2, 2.2)]
    [InlineData("Lose", 1.2, 2.2)]
    [InlineData("EarnStar", 0.5, 1.5)]
    [InlineData("SelectBombType", 0.05, 0.3)]
    [InlineData("ButtonPressed", 0.4, 1.2)]
    [InlineData("ButtonReleased", 0.05, 0.4)]
    [InlineData("BombLand", 0.2, 0.8)]
    [InlineData("Explosion", 1.5, 2.5)]
    [InlineData("Confetti", 0.6, 1.6)]
    [InlineData("Tap", 0.03, 0.2)]
    [InlineData("LaserHum", 1.0, 2.0)]
    [InlineData("StoneKnock1", 0.1, 0.5)]
    [InlineData("StoneKnock2", 0.1, 0.5)]
    [InlineData("StoneKnock3", 0.1, 0.5)]
    [InlineData("Crumble1", 0.3, 1.0)]
    [InlineData("Crumble2", 0.3, 1.0)]
    [InlineData("HeavyFall", 0.8, 2.0)]
    [InlineData("CollapseRumble", 2.0, 8.0)]
    public void Get_EachSound_IsAFiniteAudibleCentredClipOfItsLengthUnderTheCeiling(string name, double minSeconds, double maxSeconds)
    {
        var clip = GameSounds.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), $"{name} holds {s}"));
        // The lower bound rejects a clip that is too faint, and the small addition to the ceiling
        // absorbs float rounding.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, SoundRecipe.Ceiling + 1e-4f);
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is nearly silent (RMS {rms})");
        // The mean of the samples is the constant offset; a clip far from zero would waste
        // headroom and click when started or stopped.
        var offset = clip.Samples.Average();
        Assert.True(MathF.Abs(offset) < 0.005f, $"{name} sits off centre by {offset}");
    }

    /// <summary>
    /// The comparison is by sequence, so a missing, repeated or reordered name fails. A new clip
    /// has to be added here and should get a row in the theory above.
    /// </summary>
    [Fact]
    public void Names_ListEveryClipOnceAndOnlyThose()
    {
        Assert.Equal(
            ["MainMusic", "Win", "Lose", "EarnStar", "SelectBombType", "ButtonPressed", "ButtonReleased", "BombLand", "Explosion", "Confetti", "Tap", "LaserHum",
             "StoneKnock1", "StoneKnock2", "StoneKnock3", "Crumble1", "Crumble2", "HeavyFall", "CollapseRumble"],
            GameSounds.Names);
    }

    /// <summary>
    /// The music and the rumble are left out because they loop: they are held to a smooth seam
    /// instead of to silent ends.
    /// </summary>
    [Fact]
    public void Effects_StartAndEndInSilence_SoTheyDoNotClick()
    {
        foreach (var name in GameSounds.Names.Where(n => n is not ("MainMusic" or "CollapseRumble")))
        {
            var clip = GameSounds.Get(name);
            for (var c = 0; c < clip.Channels; c++)
            {
                // The first frame is the first Channels samples and the last frame the final ones,
                // so counting c from both ends covers each channel.
                Assert.True(MathF.Abs(clip.Samples[c]) < 0.01f, $"{name} starts at {clip.Samples[c]}");
                Assert.True(MathF.Abs(clip.Samples[^(c + 1)]) < 0.01f, $"{name} ends at {clip.Samples[^(c + 1)]}");
            }
        }
    }

    [Theory]
    [InlineData("MainMusic")]
    [InlineData("CollapseRumble")]
    public void Loop_Seam_JumpsNoMoreThanTheLoopDoesAnywhere(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(2, clip.Channels);
        var s = clip.Samples;
        for (var c = 0; c < 2; c++)
        {
            var steps = new List<float>();
            // Steps are taken between samples two apart, which are neighbours in the same channel.
            for (var i = c + 2; i < s.Length; i += 2) steps.Add(MathF.Abs(s[i] - s[i - 2]));
            steps.Sort();
            // The limit is the 99th percentile and not the largest step, so one sharp attack
            // inside the loop cannot excuse a jump at the seam. Of 100,000 steps, about 1,000 may
            // be larger.
            var typical = steps[(int)(steps.Count * 0.99)];
            // Playback goes from the last frame back to the first, so these two samples are
            // neighbours when the clip loops.
            var seam = MathF.Abs(s[c] - s[s.Length - 2 + c]);
            Assert.True(seam <= typical, $"{name}, channel {c}: seam jump {seam} against {typical} for 99% of the loop");
        }
    }

    /// <summary>
    /// At 44100 Hz the tone repeats every 100 frames, so 1000 frames hold ten whole cycles and
    /// frame 1100 has the same phase as frame 100.
    /// </summary>
    [Fact]
    public void WrapInto_ToneRunningPastTheLoopEnd_ContinuesSmoothlyOverTheSeam()
    {
        // 1000 frames of loop; a 441 Hz tone that fits the loop a whole number of times, rendered 300 frames long.
        var mix = new Mix(1300);
        for (var i = 0; i < mix.Frames; i++) mix.Add(i, 0.5f * MathF.Sin(2 * MathF.PI * 441f * i / 44100f), 0f);

        var loop = mix.WrapInto(1000);

        Assert.Equal(1000, loop.Frames);
        // The tail lands on the start on top of the tone's own beginning: twice as loud there, continuous at the seam.
        Assert.Equal(2f * mix.Left[1100], loop.Left[100], 4);
        // Frame 999 is one step before a zero crossing, about -0.031, and frame 0 is near 0, so
        // the tone's own slope fits under the limit of 0.05.
        Assert.True(MathF.Abs(loop.Left[0] - loop.Left[999]) < 0.05f);
    }

    /// <summary>
    /// Uses Create, since Get would return the same shared clip twice and compare it with itself.
    /// </summary>
    [Theory]
    [InlineData("MainMusic")]
    [InlineData("Explosion")]
    [InlineData("Confetti")]
    public void Create_Twice_GivesTheSameSamples(string name)
    {
        var a = GameSounds.Create(name);
        var b = GameSounds.Create(name);

        Assert.Equal(a.Channels, b.Channels);
        Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{name} differs between two runs");
    }

    /// <summary>
    /// Find answers null for an unknown name, while Get throws and lists the known names beside the
    /// one asked for.
    /// </summary>
    [Fact]
    public void Register_ContentAsksByName_GetsTheSharedClipOrNothing()
    {
        var assets = new AssetRegistry();
        GameSounds.Register(assets);

        Assert.Same(GameSounds.Get("Tap"), assets.Get<AudioClip>("Tap"));
        Assert.Null(assets.Find<AudioClip>("Kazoo"));
        var error = Assert.Throws<ArgumentException>(() => GameSounds.Get("Kazoo"));
        Assert.Contains("Kazoo", error.Message);
        Assert.Contains("Explosion", error.Message);
    }

    [Fact]
    public void ExportWav_WritesAPlayableFilePerClip()
    {
        // A fresh name per run keeps parallel or aborted runs apart. The folder does not exist
        // yet, so the export has to create it.
        var folder = Path.Combine(Path.GetTempPath(), "blastyard-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = GameSounds.ExportWav(folder);

            Assert.Equal(GameSounds.Names.Count, paths.Count);
            var bytes = File.ReadAllBytes(Path.Combine(folder, "Explosion.wav"));
            var clip = GameSounds.Get("Explosion");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // Offsets follow the usual 44-byte WAV header: channels at 22, sample rate at 24, data
            // size at 40. Samples are 16-bit, two bytes each, so 1.5 s of stereo would be 264,600
            // bytes of data and 264,644 in all.
            Assert.Equal(clip.Channels, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
        }
        finally
        {
            // The check keeps a failed export, which may have left no folder, from being hidden by
            // an exception from the delete.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
