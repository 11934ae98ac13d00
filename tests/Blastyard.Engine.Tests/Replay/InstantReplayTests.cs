/*
 * Checks the engine's instant replay against a live physics scene of tumbling crates. The
 * constructor sets the crates falling, a test records while the scene steps, and then Play hands
 * the same stepping over to the playback until it ends or input stops it. Stepping therefore means
 * two things here: while a replay plays, a step advances the replay and game time stands still.
 * The tests cover the poses drawn, replayed particles and sounds, the end of a recording by rest
 * or by its limit, and a recording continued after a wait.
 */
using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Replay;
using Blastyard.Engine.Tests.Physics;

namespace Blastyard.Engine.Tests.Replay;

public class InstantReplayTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    private readonly List<MeshRenderer> _crates = new();

    public InstantReplayTests()
    {
        // The ground is given a renderer as well, so a recording holds one drawn object more than
        // the list of crates.
        _s.Ground().AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        for (var i = 0; i < 6; i++)
        {
            // Heights run from 2 to 7, so the crates land one after another and a recording has
            // motion in it for longer than a single landing would give.
            var crate = _s.Box($"crate {i}", new Vector3(i * 1.5f - 4, 2 + i, 0), mass: 1f);
            var r = crate.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            _crates.Add(r);
            // Spinning as they fall, so rotations are recorded too.
            crate.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(i, 1, 0.5f);
        }
        _s.Steps(2);
    }

    public void Dispose() => _s.Dispose();

    private InstantReplay Replay => _s.Engine.Replay;

    /// <summary>Records while the crates fall; the live world pose of every crate at each recorded moment.</summary>
    private List<(float Time, Dictionary<MeshRenderer, Matrix4x4> Poses)> RecordFall(float seconds)
    {
        var truth = new List<(float, Dictionary<MeshRenderer, Matrix4x4>)>();
        var start = _s.Engine.Time.Time;
        Replay.StartRecording(Vector3.Zero, 5f);
        // Times are kept relative to the start of the recording, which lets them be compared
        // directly with the playback's own time.
        void Note() => truth.Add((_s.Engine.Time.Time - start, _crates.ToDictionary(c => c, c => c.Transform.LocalToWorld)));
        Note();
        for (var i = 0; i < seconds * 60; i++)
        {
            // A step does not have to add a recorded frame. Noting a pose only when the count has
            // grown keeps the list in step with the moments the recording really holds.
            var frames = Replay.Recording.FrameCount;
            _s.Steps(1);
            if (Replay.Recording.FrameCount > frames) Note();
        }
        return truth;
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        var (e, a) = (expected, actual);
        // The fourth column is left out, since it is 0, 0, 0, 1 for any affine matrix. M41 to M43
        // hold the translation, so position is compared along with rotation and scale.
        var diff = new[] { e.M11 - a.M11, e.M12 - a.M12, e.M13 - a.M13, e.M21 - a.M21, e.M22 - a.M22, e.M23 - a.M23,
            e.M31 - a.M31, e.M32 - a.M32, e.M33 - a.M33, e.M41 - a.M41, e.M42 - a.M42, e.M43 - a.M43 }.Max(MathF.Abs);
        Assert.True(diff < 2e-3f, $"{what}: off by {diff}");
    }

    [Fact]
    public void Playback_AtEveryRecordedMoment_DrawsTheRecordedPoses_AtHalfSpeed()
    {
        var truth = RecordFall(2f);
        // Two seconds are 120 steps, so this asks for a recorded moment at least about every third
        // step. It also keeps the later count of checked moments from passing on a nearly empty
        // recording.
        Assert.True(truth.Count > 40);
        var live = _crates.ToDictionary(c => c, c => c.Transform.LocalToWorld);
        var gameTime = _s.Engine.Time.Time;

        Assert.True(Replay.Play());
        var checkedMoments = 0;
        var frames = 0;
        while (Replay.IsPlaying)
        {
            var playback = Replay.Playback!;
            // Playback time moves about 1/120 s a frame, far more than this tolerance, so a match
            // means the same moment and not a neighbour. Frames that fall between moments give -1
            // and are not checked.
            var moment = truth.FindIndex(m => MathF.Abs(m.Time - playback.Time) < 1e-4f);
            if (moment >= 0)
            {
                var draws = playback.Draws.ToDictionary(d => d.Renderer, d => d.World);
                foreach (var crate in _crates) AssertClose(truth[moment].Poses[crate], draws[crate], $"{crate.SceneObject.Name} at {playback.Time:0.###} s");
                checkedMoments++;
            }
            _s.Steps(1);
            frames++;
        }
        // Every other moment lands on a playback frame (half speed, twice the frames); the rest fall between two.
        Assert.True(checkedMoments >= truth.Count / 2 - 1, $"only {checkedMoments} of {truth.Count} moments checked");
        // At half speed a recorded second takes 120 frames of 1/60 s. Two recorded seconds give
        // 240 frames, and the pre-roll adds its own length times 120.
        var expected = (int)((truth[^1].Time + InstantReplay.PreRollSeconds) * 120);
        Assert.InRange(frames, expected - 2, expected + 2);
        // The scene never moved: the live crates are where they were, and game time waited.
        foreach (var crate in _crates) Assert.Equal(live[crate], crate.Transform.LocalToWorld);
        Assert.Equal(gameTime, _s.Engine.Time.Time);
    }

    [Fact]
    public void Playback_BetweenMoments_BlendsAndCoversOnlyWhatWasRecorded()
    {
        RecordFall(1f);
        // Created after the last recorded step, and no step runs before Play, so no recorded frame
        // can contain it.
        var late = new SceneObject("late");
        var lateRenderer = late.AddComponent<MeshRenderer>();
        lateRenderer.Mesh = Primitives.Cube;
        Replay.Play();
        _s.Steps(3);
        Assert.True(Replay.Playback!.Covers(_crates[0]));
        Assert.False(Replay.Playback.Covers(lateRenderer));
        // Six crates and the ground make 7; the late object must not add an eighth.
        Assert.Equal(_crates.Count + 1, Replay.Playback.Draws.Count);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click")]
    public void Playback_EscapeOrAClick_EndsIt_AndTheGameSeesNoInput(string how)
    {
        RecordFall(1f);
        var ended = 0;
        Replay.Ended += () => ended++;
        Replay.Play();
        _s.Steps(10);
        if (how == "escape") _s.Engine.Input.PressKey(Key.Escape);
        else _s.Engine.Input.PressPointer();
        // Read before the step that handles the input, so the two checks below can tell a replay
        // frame, which leaves the count alone, from a game frame, which adds one.
        var frame = _s.Engine.Time.FrameCount;
        _s.Steps(1);
        Assert.False(Replay.IsPlaying);
        Assert.Equal(1, ended);
        // The frame that ended it was the replay's, not the game's.
        Assert.Equal(frame, _s.Engine.Time.FrameCount);
        // The press was used up by ending the replay. If it leaked through, the same Escape or
        // click would also act in the game.
        Assert.False(_s.Engine.Input.WasKeyPressed(Key.Escape) || _s.Engine.Input.WasPressed(PointerButton.Left));
        _s.Steps(1);
        Assert.Equal(frame + 1, _s.Engine.Time.FrameCount);
    }

    [Fact]
    public void Recording_StopsOnceEverythingRests_AndNeverPassesTheLimit()
    {
        // Nothing moves: the recording ends by itself soon after it starts.
        _s.Steps(400);
        Replay.StartRecording(Vector3.Zero, 5f);
        _s.Steps(200);
        Assert.False(Replay.IsRecording);
        Assert.InRange(Replay.Recording.Duration, 1.4f, 1.7f);

        // A spinner that never rests: the recording stops at its limit.
        var spinner = new SceneObject("spinner");
        // It has no rigid body and turns only through its transform. With the crates at rest, its
        // motion alone must keep the recording going.
        spinner.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        var spin = spinner.AddComponent<Spin>();
        Replay.StartRecording(Vector3.Zero, 5f);
        // Runs two seconds past the limit, so a recording that failed to stop would overshoot the
        // range checked below.
        _s.Steps((int)(ReplayRecording.MaxSeconds * 60) + 120);
        Assert.False(Replay.IsRecording);
        Assert.InRange(Replay.Recording.Duration, ReplayRecording.MaxSeconds - 0.05f, ReplayRecording.MaxSeconds + 0.05f);
        Assert.True(spin.Enabled);
    }

    [Fact]
    public void Playback_ReplaysTheEffectsAndSoundsOfTheRecording_SoundsAtHalfPitch()
    {
        var backend = new Audio.RecordingBackend();
        _s.Engine.Audio.Backend = backend;
        var clip = new AudioClip("boom", new float[4000], 1000);
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        // Keeps the burst from firing by itself; it starts 15 steps, or 0.25 s, into the recording
        // when Play is called.
        fx.PlayOnAwake = false;
        fx.Bursts = [new ParticleBurst { Time = 0, Count = 12 }];
        fx.Main.StartLifetime = new ParticleValue { Constant = 0.5f };
        Replay.StartRecording(Vector3.Zero, 5f);
        _s.Steps(15);
        fx.Play();
        _s.Engine.Audio.PlayClipAtPoint(clip, new Vector3(1, 2, 3));
        _s.Steps(60);
        // Discards what the backend heard during the live run. Otherwise the live start of the
        // clip would be counted with the replayed one and the single start expected below would
        // not hold.
        backend.Take();

        Replay.Play();
        var sawParticles = false;
        for (var i = 0; i < 90 && Replay.IsPlaying; i++)
        {
            _s.Steps(1);
            sawParticles |= Replay.Playback?.Particles.Count > 0;
        }
        Assert.True(sawParticles);
        var started = backend.Take().Where(c => c.StartsWith("start", StringComparison.Ordinal)).ToList();
        Assert.Single(started);
        Assert.Contains("boom", started[0]);
        Assert.Contains("p=0.5", started[0]);
    }

    private sealed class Spin : Component
    {
        protected internal override void Update() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
    }

    [Fact]
    public void ContinueRecording_AfterAWait_GoesOnAfterABeat_LeavingTheWaitOut()
    {
        Replay.StartRecording(Vector3.Zero, 5f);
        // Six seconds are enough for the crates to settle and the recording to end by itself,
        // which continuing it relies on.
        _s.Steps(60 * 6);
        Assert.False(Replay.IsRecording);
        var first = Replay.Recording.Duration;
        // The player takes a long look before the next detonation.
        _s.Steps(60 * 20);
        var crate = _crates[0].GetComponent<RigidBody>()!;
        crate.Velocity = new Vector3(0, 8, 0);
        Replay.ContinueRecording(new Bounds(new Vector3(-5), new Vector3(5)), []);
        Assert.True(Replay.IsRecording);
        _s.Steps(60 * 6);

        Assert.Equal(2, Replay.Stretches);
        var second = Replay.Recording.Duration - first;
        // The 20 s wait would push this far over the upper bound if it were recorded. What may be
        // added is the fixed pause plus at most the six seconds stepped since.
        Assert.InRange(second, InstantReplay.PauseBetweenDetonations, 6f + InstantReplay.PauseBetweenDetonations + 0.1f);
        Assert.True(Replay.Play());
    }
}
