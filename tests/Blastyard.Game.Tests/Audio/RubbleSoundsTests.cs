/*
 * Feeds made-up impacts to RubbleSounds and checks which voices start, how loud they are and how
 * the collapse rumble swells and fades. Yard wires up a headless game with an audio service, a
 * sound bank, a listening camera and the ground, then records point voices in Started as they
 * begin. Most tests call Yard.Hear directly, so no physics is involved and one call stands for one
 * step's impacts. DropPile instead lets real boxes fall, and its result is compared between runs
 * with sound on and off.
 */
using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Game.Audio;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class RubbleSoundsTests
{
    /// <summary>The audio service, the bank with the game's own rubble clips, the rubble's sound and a camera at the origin.</summary>
    private sealed class Yard : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before the first
        /// SceneObject is made.
        /// </summary>
        public readonly GameTestHost Game = GameTestHost.Create();
        public readonly PelvarAudio Audio;
        public readonly RubbleSounds Rubble;
        /// <summary>
        /// Holds voices in the order they began and keeps those that have since stopped, so its
        /// count is the total started, not the number playing.
        /// </summary>
        public readonly List<AudioVoice> Started = new();
        public readonly SceneObject Ground;

        public Yard()
        {
            Audio = new SceneObject("audio").AddComponent<PelvarAudio>();
            var bank = new SceneObject("bank").AddComponent<SoundManager>();
            bank.BarrelExplosionSound = GameSounds.Get("Explosion");
            bank.StoneKnockSounds = [GameSounds.Get("StoneKnock1"), GameSounds.Get("StoneKnock2"), GameSounds.Get("StoneKnock3")];
            bank.CrumbleSounds = [GameSounds.Get("Crumble1"), GameSounds.Get("Crumble2")];
            bank.HeavyFallSounds = [GameSounds.Get("HeavyFall")];
            bank.CollapseRumbleSound = GameSounds.Get("CollapseRumble");
            Rubble = new SceneObject("rubble").AddComponent<RubbleSounds>();
            var cam = new SceneObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Engine.Rendering.Camera>();
            Ground = new SceneObject("ground");
            // This step runs before the handler below is attached, so a voice begun during it is
            // not counted.
            Game.Step();
            Game.Engine.Audio.VoiceStarted += v => { if (v.Kind == AudioVoiceKind.AtPoint) Started.Add(v); };
        }

        public GameEngine Engine => Game.Engine;

        public SceneObject Piece(string name = "piece")
        {
            var o = new SceneObject(name) { Layer = Engine.Layers.NameToLayer(GameLayers.Destructable) };
            return o;
        }

        /// <summary>
        /// The defaults describe a hit that can be heard: ten metres off, where distance takes
        /// nothing away, and at 3 m/s, well above the 0.1 that counts as settling.
        /// </summary>
        public static Impact Hit(SceneObject a, SceneObject b, float impulse, Vector3? at = null, float speed = 3f) =>
            new(a, b, at ?? new Vector3(0, 0, -10), Vector3.UnitY, impulse, speed);

        /// <summary>
        /// With no arguments this passes an empty array, which is how the rumble tests let a quiet
        /// step go by.
        /// </summary>
        public void Hear(params Impact[] hits) => Rubble.Hear(hits, Audio);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Impulses run from 0.3 to 1.25, so the eight that sound are hits 12 to 19 (0.9 and up) and
    /// hit 11, at 0.85, is the loudest left out. Each hit has its own X, which lets the voices be
    /// matched to hits by position.
    /// </summary>
    [Fact]
    public void Hear_MoreHitsThanVoices_StartsOnlyTheLoudestEight()
    {
        using var yard = new Yard();
        // Twenty knocks of rising impulse, in the world's order the quiet ones first.
        var hits = Enumerable.Range(0, 20).Select(i => Yard.Hit(yard.Piece(), yard.Ground, 0.3f + 0.05f * i, new Vector3(0.1f * i, 0, -10))).ToArray();

        yard.Hear(hits);

        Assert.Equal(8, yard.Started.Count);
        Assert.Equal(8, yard.Rubble.Voices.Count());
        var loudestLeftOut = yard.Rubble.VolumeOf(hits[11].Impulse) * yard.Audio.DefaultSoundEffectVolume;
        Assert.All(yard.Started, v => Assert.True(v.Volume > loudestLeftOut, $"{v} at {v.Volume} under a hit left out ({loudestLeftOut})"));
        // Started loudest first.
        Assert.Equal(hits[12..].Reverse().Select(h => h.Point), yard.Started.Select(v => v.WorldPosition!.Value));
    }

    /// <summary>
    /// Impulses 0.4 to 1.1 fill the eight voices, and as they start loudest first, the last one
    /// started is the 0.4. The 0.2 hit gets nothing and the 1.4 takes over the 0.4's voice, so nine
    /// have started while eight are held.
    /// </summary>
    [Fact]
    public void Hear_FullThenALouderAndAQuieterHit_TheLouderTakesTheQuietestVoice()
    {
        using var yard = new Yard();
        yard.Hear(Enumerable.Range(0, 8).Select(i => Yard.Hit(yard.Piece(), yard.Ground, 0.4f + 0.1f * i)).ToArray());
        var quietest = yard.Started[^1];
        yard.Game.Step();

        var louder = Yard.Hit(yard.Piece(), yard.Ground, 1.4f, new Vector3(1, 0, -10));
        yard.Hear(Yard.Hit(yard.Piece(), yard.Ground, 0.2f, new Vector3(-1, 0, -10)), louder);

        Assert.Equal(9, yard.Started.Count);
        Assert.Equal(louder.Point, yard.Started[^1].WorldPosition);
        Assert.Equal(yard.Rubble.VolumeOf(1.4f) * yard.Audio.DefaultSoundEffectVolume, yard.Started[^1].Volume, 4);
        Assert.False(quietest.IsPlaying);
        Assert.Equal(8, yard.Rubble.Voices.Count());
    }

    [Theory]
    // Impulse (N s) → the kind of sound.
    [InlineData(0.5f, "StoneKnock")]
    [InlineData(1.4f, "StoneKnock")]
    [InlineData(3f, "Crumble")]
    [InlineData(7f, "HeavyFall")]
    [InlineData(30f, "HeavyFall")]
    public void Hear_TheImpulse_PicksTheKindOfSound(float impulse, string kind)
    {
        using var yard = new Yard();

        yard.Hear(Yard.Hit(yard.Piece(), yard.Ground, impulse));

        // Compared by prefix, because knocks and crumbles come in numbered variants such as
        // StoneKnock2.
        var voice = Assert.Single(yard.Started);
        Assert.StartsWith(kind, voice.Clip.Name);
    }

    /// <summary>
    /// Volume follows the logarithm of the impulse and stays at 1 past LoudestImpulse. The
    /// geometric mean of the two end impulses must give the square root of the quietest volume:
    /// were that 0.01 (-40 dB), the middle would be 0.1 (-20 dB).
    /// </summary>
    [Fact]
    public void Hear_HarderHits_PlayLouder_FromFaintToFull()
    {
        using var yard = new Yard();
        var r = yard.Rubble;

        Assert.Equal(r.QuietestVolume, r.VolumeOf(r.QuietestImpulse), 4);
        Assert.Equal(1f, r.VolumeOf(r.LoudestImpulse), 4);
        Assert.Equal(1f, r.VolumeOf(100f), 4);
        // Halfway in the impulse's logarithm is halfway in decibels.
        Assert.Equal(MathF.Sqrt(r.QuietestVolume), r.VolumeOf(MathF.Sqrt(r.QuietestImpulse * r.LoudestImpulse)), 3);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two, so a failure points at the check that
    /// let the hit through. The barrel stays off the Destructable layer, as does the ground.
    /// </summary>
    [Theory]
    // What is not a hit of rubble stays silent: too soft, settling, or nothing of the building in it.
    [InlineData(0.1f, 3f, true)]
    [InlineData(2f, 0.1f, true)]
    [InlineData(2f, 3f, false)]
    public void Hear_SoftSlowOrNotRubble_IsSilent(float impulse, float speed, bool rubble)
    {
        using var yard = new Yard();
        var a = rubble ? yard.Piece() : new SceneObject("barrel");

        yard.Hear(Yard.Hit(a, yard.Ground, impulse, speed: speed));

        Assert.Empty(yard.Started);
    }

    /// <summary>
    /// Up to 40 m nothing is lost; beyond that the share is 40 divided by the distance, so 80 m
    /// gives 0.5 and 160 m gives 0.25.
    /// </summary>
    [Theory]
    // Metres from the camera → share of the volume heard.
    [InlineData(10f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(80f, 0.5f)]
    [InlineData(160f, 0.25f)]
    public void PlaySoundEffectAt_FartherFromTheCamera_IsQuieter(float metres, float share)
    {
        using var yard = new Yard();
        var at = new Vector3(0, 0, -metres);

        var voice = yard.Audio.PlaySoundEffectAt(GameSounds.Get("StoneKnock1"), at, 0.8f, 1.1f);

        Assert.NotNull(voice);
        Assert.Equal(0.8f * share * yard.Audio.DefaultSoundEffectVolume, voice.Volume, 4);
        Assert.Equal(1.1f, voice.Pitch);
        Assert.Equal(at, voice.WorldPosition);
    }

    /// <summary>
    /// Nine equal hits stand 10, 30, 50 and so on up to 170 m away, and the farthest finds no
    /// voice.
    /// </summary>
    [Fact]
    public void Hear_TheSameHitFartherOff_PlaysQuieterAndLosesTheVoiceFirst()
    {
        using var yard = new Yard();
        var hits = Enumerable.Range(0, 9).Select(i => Yard.Hit(yard.Piece(), yard.Ground, 1f, new Vector3(0, 0, -10 - 20 * i))).ToArray();

        yard.Hear(hits);

        Assert.Equal(8, yard.Started.Count);
        Assert.DoesNotContain(yard.Started, v => v.WorldPosition == hits[8].Point);
        // Sorted nearest first. The voices at 10 and 30 m are equal because both lie within 40 m,
        // while those at 50, 70 and 150 m fall to 0.8, 0.57 and 0.27 of full volume.
        var volumes = yard.Started.OrderBy(v => -v.WorldPosition!.Value.Z).Select(v => v.Volume).ToList();
        Assert.True(volumes[0] == volumes[1] && volumes[2] > volumes[3] && volumes[3] > volumes[7], string.Join(", ", volumes));
    }

    /// <summary>
    /// Equal hits this heavy use up the power budget before the cap of eight voices is reached,
    /// hence at most seven. The factor 1.0001 allows for rounding, and the lower bound catches a
    /// limiter that mutes too much.
    /// </summary>
    [Fact]
    public void Hear_ABurstOfHeavyFalls_StaysUnderTheBlast()
    {
        using var yard = new Yard();
        var hits = Enumerable.Range(0, 12).Select(_ => Yard.Hit(yard.Piece(), yard.Ground, 20f)).ToArray();

        yard.Hear(hits);

        Assert.InRange(yard.Started.Count, 1, 7);
        Assert.True(yard.Rubble.PowerNow <= yard.Rubble.PowerBudget * 1.0001, $"{yard.Rubble.PowerNow} over {yard.Rubble.PowerBudget}");
        Assert.True(yard.Rubble.PowerNow > yard.Rubble.PowerBudget * 0.5, "the rubble holds back more than it needs to");
    }

    /// <summary>
    /// The hits have a speed of 0.1, too slow to start voices of their own, yet they still feed the
    /// rumble.
    /// </summary>
    [Fact]
    public void Rumble_SwellsUnderABigCollapse_AndDiesAwayAfterIt()
    {
        using var yard = new Yard();
        var rumble = yard.Rubble.RumbleSource!;
        // A second of 40 hits a step.
        for (var step = 0; step < 60; step++)
            yard.Hear(Enumerable.Range(0, 40).Select(_ => Yard.Hit(yard.Piece(), yard.Ground, 2f, speed: 0.1f)).ToArray());
        Assert.True(rumble.IsPlaying);
        var swollen = yard.Rubble.RumbleLevel;
        Assert.True(swollen > 0.5f, $"the rumble at {swollen}");
        Assert.Equal(swollen * yard.Audio.DefaultSoundEffectVolume, rumble.Volume, 4);
        // The collapse stands still during the replay, which plays its own recorded sounds.
        Assert.True(rumble.MuteDuringReplay, "the rumble would hang on over the replay");

        // Empty calls let the level fall. After 60 it must be lower but still present, so the
        // rumble fades and is not cut off.
        for (var step = 0; step < 60; step++) yard.Hear();
        Assert.InRange(yard.Rubble.RumbleLevel, 0.05f, swollen * 0.6f);
        for (var step = 0; step < 600; step++) yard.Hear();
        Assert.False(rumble.IsPlaying);
        // Compared with exactly 0, so the fade has to end and not merely become very small.
        Assert.Equal(0f, yard.Rubble.RumbleLevel);
    }

    /// <summary>
    /// One light hit a step, kept up as long as the collapse above, must not set off the rumble.
    /// </summary>
    [Fact]
    public void Rumble_ASmallFall_DoesNotRumble()
    {
        using var yard = new Yard();
        for (var step = 0; step < 60; step++)
            yard.Hear(Yard.Hit(yard.Piece(), yard.Ground, 0.2f));

        Assert.False(yard.Rubble.RumbleSource!.IsPlaying);
    }

    /// <summary>A pile of boxes dropped onto the ground, the rubble's sound listening through the physics steps.</summary>
    private static (string Poses, List<string> Voices, float Random, int MostAtOnce) DropPile(bool soundOn)
    {
        using var yard = new Yard();
        yard.Audio.IsSoundFxActive = soundOn;
        var ground = yard.Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, -10);
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        ground.AddComponent<BoxCollider>();
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            var box = yard.Piece($"box {i}");
            // Integer division and remainder lay out four layers of six. Box 13 is in column 1 of
            // layer 2, at X -3.8, Y 4.1 and Z -9.6.
            box.Transform.Position = new Vector3(-6 + i % 6 * 2.2f, 1.5f + i / 6 * 1.3f, -10 + i % 3 * 0.4f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>().Mass = 1f + i % 4;
            boxes.Add(box);
        }
        var most = 0;
        for (var f = 0; f < 150; f++)
        {
            yard.Game.Step();
            most = Math.Max(most, yard.Rubble.Voices.Count());
        }
        // The R format round-trips a float, so two pose strings match only if the positions match
        // exactly.
        var poses = string.Join(";", boxes.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}"));
        // Drawn after the run: had the sound taken numbers from the particles stream, this value
        // would differ between sound on and sound off.
        return (poses, yard.Started.Select(v => $"{v.Clip.Name} {v.Volume:R} {v.Pitch:R}").ToList(), yard.Engine.RandomFor("particles").Value, most);
    }

    /// <summary>
    /// Two runs with sound must give identical clips, volumes and pitches. The silent run must end
    /// with the same poses and the same next random number, which shows that listening does not
    /// disturb the simulation.
    /// </summary>
    [Fact]
    public void FallingPile_IsHeardWithinTheVoiceCap_TheSameEachRun_AndSoundLeavesTheWorldAlone()
    {
        var on = DropPile(soundOn: true);
        var again = DropPile(soundOn: true);
        var off = DropPile(soundOn: false);

        Assert.True(on.Voices.Count >= 8, $"only {on.Voices.Count} hits heard");
        Assert.InRange(on.MostAtOnce, 1, 8);
        Assert.Equal(on.Voices, again.Voices);
        Assert.Empty(off.Voices);
        Assert.Equal(on.Poses, off.Poses);
        Assert.Equal(on.Random, off.Random);
    }
}
