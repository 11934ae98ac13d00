/*
 * Each test builds a small scene with a row of twelve pieces and a recorder, sets off a real
 * detonation, waits for the engine's replay to start recording, and then plays the recording back.
 * A replay is judged two ways: its draws are compared with poses or view limits, and the live game
 * is compared with a snapshot taken just before Play. Order matters throughout: bombs are placed
 * before the demolish button, Play follows the recording, and snapshots come after the live game
 * has settled or been set moving. A second class checks that the aiming ghost stays out of the
 * drawn pieces.
 */
using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Replay;

/// <summary>
/// A real detonation recorded and played back headless: the replay draws the poses the pieces had, and playing it
/// changes nothing of the game (no fragment counted, no money, no star, no event, nothing stored).
/// </summary>
public class DetonationReplayTests : IDisposable
{
    /// <summary>
    /// The scene needs this extra object: with no recorder in it, the waits for IsRecording below
    /// would run out of frames and fail.
    /// </summary>
    private const string Recorder = """{ "name": "Recorder", "components": [ { "type": "DetonationRecorder" } ] }""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scene, the renderers and the
    /// event log are never shared between tests.
    /// </summary>
    private readonly GameplayScene _s = GameplayScene.Build([2], pieces: 12, extraObjects: Recorder);
    private readonly List<MeshRenderer> _pieces;
    private readonly List<string> _events = new();

    public DetonationReplayTests()
    {
        // The fixture's pieces are colliders only; give them a look, as a level's pieces have.
        _pieces = _s.Pieces.Select(p =>
        {
            // Replay draws are matched to pieces by their MeshRenderer, so these same references
            // serve as dictionary keys in the tests.
            var r = p.SceneObject.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            return r;
        }).ToList();
        // The game is started before the listeners are attached, so this start does not land in
        // the event log.
        PelvarObserver.OnGameStart.Raise();
        _s.Game.Step();
        void Listen(NotificationList list, string name) => list.Add(() => _events.Add(name));
        Listen(PelvarObserver.OnGameCreate, "create");
        Listen(PelvarObserver.OnGameReady, "ready");
        Listen(PelvarObserver.OnGameStart, "start");
        Listen(PelvarObserver.OnGameFail, "fail");
        Listen(PelvarObserver.OnGameComplete, "complete");
        Listen(PelvarObserver.OnGameRetry, "retry");
        Listen(PelvarObserver.OnGameContinue, "continue");
        Listen(PelvarObserver.OnGameNextLevel, "next level");
        Listen(BombManager.OnDemolishButtonPressed, "demolish");
        Listen(BombManager.UpdateBombText, "bomb text");
        Listen(DemolitionManager.OnFragmentActivated, "fragment activated");
        Listen(DemolitionManager.OnStarEarned, "star");
        // These two events carry an argument, which Listen's parameterless callback cannot take,
        // so they are hooked up directly.
        DemolitionManager.OnFragmentDestroy.Add(_ => _events.Add("fragment destroyed"));
        PelvarMoney.TotalMoneyChanged.Add(_ => _events.Add("money"));
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The time is counted from the start of the recording, so it can be compared with the
    /// playback's own clock. Pieces already destroyed are left out, and the replay is therefore not
    /// required to draw them at that moment.
    /// </summary>
    private (float Time, Dictionary<MeshRenderer, Matrix4x4> Poses) Now(float start) =>
        (_s.Engine.Time.Time - start, _pieces.Where(p => p.SceneObject.IsAlive).ToDictionary(p => p, p => p.Transform.LocalToWorld));

    [Fact]
    public void Replay_OfARealDetonation_DrawsTheRecordedPoses_AndChangesNothing()
    {
        _s.Place(new Vector3(-0.5f, 0.5f, 0.5f));
        _s.Place(new Vector3(2.5f, 0.5f, 0.5f));
        _s.Game.StepSeconds(0.6f);
        _s.Bombs.PressDemolishButton();
        var truth = new List<(float Time, Dictionary<MeshRenderer, Matrix4x4> Poses)>();
        var replay = _s.Engine.Replay;
        _s.Game.StepUntil(() => replay.IsRecording, what: "the detonation starts a recording");
        // The first moment was taken inside the detonation; the test takes its own from the next one on.
        var startTime = _s.Engine.Time.Time - replay.Recording.Duration;
        while (replay.IsRecording)
        {
            // A step does not have to add a frame to the recording. The pose is kept only when the
            // count grew, so each entry in truth belongs to a moment the recording holds too.
            var frames = replay.Recording.FrameCount;
            _s.Game.Step();
            if (replay.Recording.FrameCount > frames) truth.Add(Now(startTime));
        }
        // The level's result and what follows it within a second must be over before the snapshot.
        // Otherwise a star or a payment due anyway could fall into the playback and look like the
        // replay's doing.
        _s.Game.StepUntil(() => GameManager.GameHasFinished || GameManager.GameHasFailed, what: "the level's result");
        _s.Game.StepSeconds(1f);
        // Guards the comparison below: with hardly any moments, or no fragment activated, it would
        // prove little.
        Assert.True(truth.Count > 30, $"{truth.Count} moments");
        Assert.True(_s.Demolition.FragmentActivationCount > 0);

        var before = State();
        // The live detonation has filled the log by now; emptied here, it holds only what is
        // raised from Play onwards.
        _events.Clear();
        var live = _pieces.ToDictionary(p => p, p => p.Transform.LocalToWorld);

        Assert.True(replay.Play());
        var checkedMoments = 0;
        while (replay.IsPlaying)
        {
            var playback = replay.Playback!;
            // Playback need not stop exactly on a recorded moment. Only times within 0.0001 s of
            // one are compared, since between two moments there is no known pose to hold the
            // drawing against.
            var i = truth.FindIndex(m => MathF.Abs(m.Time - playback.Time) < 1e-4f);
            if (i >= 0)
            {
                // ToDictionary throws on a repeated key, so a renderer drawn twice in one frame
                // fails the test.
                var drawn = playback.Draws.ToDictionary(d => d.Renderer, d => d.World);
                // Each piece alive at that moment must be among the draws, or the lookup throws.
                // Only positions are compared, to within a thousandth of a unit; rotation is not.
                foreach (var (piece, pose) in truth[i].Poses)
                    Assert.True(Vector3.Distance(pose.Translation, drawn[piece].Translation) < 1e-3f, $"{piece.SceneObject.Name} at {playback.Time:0.###} s");
                checkedMoments++;
            }
            _s.Game.Step();
        }

        // Keeps the loop from passing by matching next to nothing. The division is whole-number:
        // 31 moments give 10, so at least 11 must have been checked.
        Assert.True(checkedMoments > truth.Count / 3, $"{checkedMoments} of {truth.Count} moments checked");
        Assert.Empty(_events);
        Assert.Equal(before, State());
        // Exact equality is intended: the live transforms must not be touched at all, not merely
        // put back nearly where they were.
        foreach (var (piece, pose) in live) Assert.Equal(pose, piece.Transform.LocalToWorld);
        Assert.Empty(_s.Engine.CallInExceptions);
    }

    [Fact]
    public void Replay_PlayedWhilePiecesStillFly_HoldsTheLiveGameStill_AndItGoesOnAfterwards()
    {
        _s.Place(new Vector3(-0.5f, 0.5f, 0.5f));
        _s.Place(new Vector3(2.5f, 0.5f, 0.5f));
        _s.Game.StepSeconds(0.6f);
        _s.Bombs.PressDemolishButton();
        var replay = _s.Engine.Replay;
        _s.Game.StepUntil(() => replay.IsRecording, what: "the detonation starts a recording");
        _s.Game.StepSeconds(0.3f);
        // The test's blast is a gentle one: send what it let go up into the air, as a real blast would.
        var flying = _s.Pieces.Where(p => p.SceneObject.IsAlive && p.RigidBody != null).ToList();
        Assert.NotEmpty(flying);
        foreach (var p in flying) p.RigidBody!.Velocity = new Vector3(0, 6, 1);
        _s.Game.Step();
        // Poses and clock are taken one step after the push, while the pieces are on their way up,
        // so any live frame run during the replay would show as a difference.
        var live = flying.ToDictionary(p => p, p => p.Transform.LocalToWorld);
        var time = _s.Engine.Time.Time;

        Assert.True(replay.Play());
        // Thirty frames are half a second, in which pieces rising at 6 units per second would move
        // plainly if the live physics ran.
        _s.Game.Step(30);

        Assert.True(replay.IsPlaying);
        foreach (var (piece, pose) in live) Assert.Equal(pose, piece.Transform.LocalToWorld);
        Assert.Equal(time, _s.Engine.Time.Time);

        replay.Stop();
        _s.Game.Step(5);
        // One moved piece is enough to show that the game resumed; others may have been destroyed
        // or come to rest.
        Assert.Contains(live, kv => kv.Key.SceneObject.IsAlive && kv.Key.Transform.LocalToWorld != kv.Value);
    }

    [Fact]
    public void Replay_ClickToEnd_DoesNotPlaceABombOrPressAnything()
    {
        _s.Place(new Vector3(-0.5f, 0.5f, 0.5f));
        _s.Game.StepSeconds(0.6f);
        _s.Bombs.PressDemolishButton();
        _s.Game.StepSeconds(2f);
        // ToArray takes a copy, so the later comparison is with the stock as it was before the
        // replay.
        var stock = _s.Bombs.NumberOfBombs.ToArray();
        var placed = _s.Bombs.ActiveBombCount;
        Assert.True(_s.Engine.Replay.Play());
        _s.Game.Step(5);

        // Another test places a bomb at this very spot, so the tap lands where a click in the live
        // game can count.
        var piece = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(2.5f, 0.5f, 0.5f));
        _s.Game.Tap(new Vector2(piece.X, piece.Y));

        Assert.False(_s.Engine.Replay.IsPlaying);
        // Further live frames give a click that leaked through time to take effect before stock
        // and placed bombs are compared.
        _s.Game.Step(30);
        Assert.Equal(stock, _s.Bombs.NumberOfBombs);
        Assert.Equal(placed, _s.Bombs.ActiveBombCount);
    }

    [Fact]
    public void Replay_OfATallNarrowBuilding_StartsWithEveryPieceInTheView()
    {
        // The row of pieces stood up as a tower one piece wide and twelve high.
        for (var i = 0; i < _pieces.Count; i++) _pieces[i].Transform.Position = new Vector3(0, 0.5f + i, 0);
        _s.Game.Step();
        _s.Place(new Vector3(0, 0.5f, 0.5f));
        _s.Game.StepSeconds(0.6f);
        _s.Bombs.PressDemolishButton();
        var replay = _s.Engine.Replay;
        _s.Game.StepUntil(() => replay.IsRecording, what: "the detonation starts a recording");
        // Allows 1200 frames, 20 seconds, instead of the default 600.
        _s.Game.StepUntil(() => !replay.IsRecording, maxFrames: 1200, what: "the recording ends");

        Assert.True(replay.Play());
        // The view is read and the draws are taken right after Play with no step between, so both
        // belong to the opening of the replay.
        var (eye, target, fov) = replay.View;
        // System.Numerics multiplies row vectors, so the view matrix comes first and the
        // projection second. The field of view is in degrees and is turned into radians here.
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, (float)_s.Engine.Screen.Width / _s.Engine.Screen.Height, 0.1f, 1000f);
        var drawn = replay.Playback!.Draws.ToDictionary(d => d.Renderer, d => d.World.Translation);
        foreach (var piece in _pieces)
        {
            // A positive W means the point is in front of the camera; after dividing by W, the
            // screen spans -1 to 1 both ways, so an x of 1.2 would be off the right edge. Only the
            // centre of a piece is tested, not its corners.
            var clip = Vector4.Transform(new Vector4(drawn[piece], 1f), view);
            var (x, y) = (clip.X / clip.W, clip.Y / clip.W);
            Assert.True(clip.W > 0 && MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f, $"{piece.SceneObject.Name} at {drawn[piece]} projects to ({x:0.00}, {y:0.00})");
        }
    }

    /// <summary>
    /// Everything a replay must leave alone, joined into one string so that a failed comparison
    /// shows which value differs. The share is written with the round-trip format, so even a tiny
    /// change is seen.
    /// </summary>
    private string State() => string.Join(" | ",
        $"money {PelvarMoney.TotalMoney}",
        $"stars {string.Join(",", _s.Demolition.IsStarEarned)}",
        $"share {DemolitionManager.FragmentsActivatedPercentage:R}",
        $"count {_s.Demolition.FragmentActivationCount}",
        $"activated {_s.Demolition.activatedRigids.Count}",
        $"stock {string.Join(",", _s.Bombs.NumberOfBombs)}",
        $"flags {GameManager.GameHasStarted} {GameManager.GameHasFinished} {GameManager.GameHasFailed}",
        $"analytics {_s.Engine.Analytics.Events.Count}",
        $"prefs {Prefs()}");

    /// <summary>
    /// Reads the stored file itself rather than values in memory. A file that first appears during
    /// the replay also counts as a change, because "(none)" then turns into its text.
    /// </summary>
    private string Prefs()
    {
        var file = _s.Engine.Prefs.FilePath;
        return file != null && File.Exists(file) ? File.ReadAllText(file) : "(none)";
    }
}

/// <summary>The hover preview belongs to the live moment: a player aiming while the blast goes on sees nothing of it in the replay.</summary>
public class DetonationReplayGhostTests
{
    /// <summary>
    /// The indicator is referenced by its path, so renaming Aim or Marker means changing the ref as
    /// well.
    /// </summary>
    private const string RecorderAndAim = """
        { "name": "Recorder", "components": [ { "type": "DetonationRecorder" } ] },
        { "name": "Aim", "components": [
            { "type": "AimAndShootBomb", "_tapIndicator": { "ref": "Level/Aim/Marker" } },
            { "type": "PlacementGhost" } ],
          "children": [ { "name": "Marker", "position": [0, -50, 0], "components": [ { "type": "TapIndicator" } ] } ] }
        """;

    [Fact]
    public void Replay_OfADetonationWatchedWhileAiming_DrawsNothingOfTheGhost()
    {
        using var s = GameplayScene.Build([3], pieces: 12, extraObjects: RecorderAndAim);
        var ghost = s.Engine.FindObjectOfType<Game.Gameplay.Placement.PlacementGhost>()!;
        PelvarObserver.OnGameStart.Raise();
        s.Game.Step();
        s.Place(new Vector3(-0.5f, 0.5f, 0.5f));
        s.Game.StepSeconds(0.6f);
        var aim = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(3.5f, 0.5f, 0.49f));
        // The pointer is moved but not pressed: the player only hovers, away from the bomb already
        // placed.
        s.Engine.Input.MovePointer(new Vector2(aim.X, aim.Y));

        s.Bombs.PressDemolishButton();
        var replay = s.Engine.Replay;
        // Counts frames in which the ghost had spots while recording. Without at least one, its
        // absence from the replay would prove nothing.
        var aimedWhileRecording = 0;
        s.Game.StepUntil(() => replay.IsRecording, what: "the detonation starts a recording");
        while (replay.IsRecording)
        {
            s.Game.Step();
            if (ghost.Spots.Count > 0) aimedWhileRecording++;
        }
        s.Game.StepSeconds(0.5f);
        Assert.True(aimedWhileRecording > 0, "the ghost never showed while the blast was recorded");

        Assert.True(replay.Play());
        // Inactive parts are included, since the ghost may be hidden by the time the replay
        // starts.
        var ghostParts = ghost.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToHashSet();
        Assert.NotEmpty(ghostParts);
        var draws = 0;
        while (replay.IsPlaying)
        {
            var playback = replay.Playback!;
            Assert.DoesNotContain(playback.Draws, d => ghostParts.Contains(d.Renderer));
            draws += playback.Draws.Count();
            s.Game.Step();
        }
        // An empty replay would also contain no ghost, so something must have been drawn.
        Assert.True(draws > 0);
    }
}
