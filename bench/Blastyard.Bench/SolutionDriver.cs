using System.Diagnostics;
using System.Numerics;
using Blastyard.Desktop.Hosting;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tools.LevelCheck;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Bench;

/// <summary>
/// Plays a level's first reference solution in the real window through the pointer, as a player's hand would: Enter
/// on the main menu once the level and the warm-up are in, a tap on each bomb type's button and on each bomb's point
/// through the camera, a tap on the detonate control. From that press to the result it keeps every frame's time from
/// swap to swap, and the engine's simulation log with the place each frame ended in it.
/// </summary>
internal sealed class SolutionDriver : IWindowDriver
{
    // Time for a thrown bomb to land, and for the menu to fade, before the next tap, as a player's hand gives it.
    private const double TapGapSeconds = 0.3;
    private const double AfterStartSeconds = 0.6;
    // Frames still drawn after the result, so its screen comes up as a player sees it.
    private const int FramesAfterResult = 30;

    private readonly int _level;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Queue<Action<GameEngine>> _taps = new();
    private IReadOnlyList<SolutionStep> _steps = [];
    private int _next;
    private double _waitUntil;
    private Vector2? _releaseAt;
    private bool _started, _menuLeft;
    private long _lastSwap;
    private int _afterResult = -1;

    private readonly string _logFile;

    public SolutionDriver(int level, string logFile)
    {
        _level = level;
        _logFile = logFile;
    }

    /// <summary>The log of the measured run is in its file.</summary>
    public bool LogWritten { get; private set; }

    public SimulationLog Log { get; } = new(capacity: 600_000);

    /// <summary>Milliseconds from swap to swap of each frame from the detonation's to the result's.</summary>
    public List<double> FrameMs { get; } = new();

    /// <summary>Log entries before the detonation's frame, then where each measured frame's entries end.</summary>
    public List<int> FrameEnds { get; } = new();

    /// <summary>Collections of each generation during the measured frames, and their pause.</summary>
    public (int Gen0, int Gen1, int Gen2, double PauseMs) Collections { get; private set; }

    /// <summary>Per measured frame: the simulation's own steps, and the engine's update with them (ms).</summary>
    public List<double> StepMs { get; } = new();

    public List<double> UpdateMs { get; } = new();

    /// <summary>Per measured frame: where the window's loop spent it.</summary>
    public List<FrameParts> Parts { get; } = new();

    public List<string> Problems { get; } = new();

    public string Result { get; private set; } = "none";

    public int Stars { get; private set; }

    public bool Measuring { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>How the level looked at the detonation, for the bare program.</summary>
    public LevelView? View { get; private set; }

    /// <summary>Where to keep pictures of the collapse, and at which seconds after the detonation.</summary>
    public string? ShotsDirectory { get; set; }

    public static readonly double[] ShotSeconds = [0.5, 1.5, 3, 6];

    private int _shotsTaken;

    /// <summary>Called on the measured frames, after their swap (the benchmark's own clock around things).</summary>
    public Action<GameEngine>? MeasuredFrame { get; set; }

    private (int, int, int) _gcAtPress;
    private TimeSpan _pauseAtPress;

    public void EngineMade(GameEngine engine)
    {
        engine.Physics.Log = Log;
        SimulationChoice.Apply(engine);
    }

    public void BeforeFrame(GameEngine engine, int frame)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var input = engine.Input;
        // Uncapped, so a frame's time is its work and not the limiter's wait (the game asks for 60 when it starts).
        engine.TargetFrameRate = 0;
        if (_releaseAt is { } up)
        {
            input.MovePointer(up);
            input.ReleasePointer(PointerButton.Left);
            _releaseAt = null;
            return;
        }
        if (now < _waitUntil || Measuring || _afterResult >= 0) return;
        if (!_started)
        {
            // The level is in and the warm-up has run, as a player's first look at the level gives it time to.
            if (engine.Scenes.ActiveSceneIndex != _level || engine.Scenes.WarmUpTask is { IsCompleted: false }) return;
            _steps = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(engine.Scenes.ScenePath(_level)))[0].Steps;
            input.PressKey(Key.Enter);
            input.ReleaseKey(Key.Enter);
            _started = true;
            _waitUntil = now + AfterStartSeconds;
            return;
        }
        if (!_menuLeft)
        {
            if (!GameManager.GameHasStarted) return;
            _menuLeft = true;
            _waitUntil = now + AfterStartSeconds;
            return;
        }
        if (_next >= _steps.Count) return;
        var step = _steps[_next];
        if (step.BombType >= 0)
        {
            var bombs = BombManager.Instance;
            if (bombs != null && bombs.CurrentBombType != step.BombType)
            {
                if (UiQuery.Find(engine, $"Button_BombType{step.BombType}") is { Interactable: true } button) Tap(input, button.Center, now);
                else
                {
                    Problems.Add($"no button for bomb type {step.BombType}");
                    Finished = true;
                }
                return;
            }
            var camera = Camera.Main!;
            var at = camera.WorldToScreenPoint(step.Target);
            Tap(input, new Vector2(at.X, at.Y), now);
            _next++;
            return;
        }
        if (step.Detonate)
        {
            if (UiQuery.Find(engine, "Button_Detonate") is not { Interactable: true } control)
            {
                Problems.Add("the detonate control is not on screen");
                Finished = true;
                return;
            }
            Tap(input, control.Center, now);
            _next++;
            return;
        }
        _waitUntil = now + step.Wait;
        _next++;
    }

    private void Tap(InputState input, Vector2 at, double now)
    {
        input.MovePointer(at);
        input.PressPointer(PointerButton.Left);
        _releaseAt = at;
        _waitUntil = now + TapGapSeconds;
        // The detonate control goes off on the release: the frame after this one is the detonation's.
        if (_next < _steps.Count && _steps[_next].Detonate) _pressNext = true;
    }

    private bool _pressNext;

    public void AfterSwap(GameEngine engine, int frame, FrameParts parts)
    {
        var t = Stopwatch.GetTimestamp();
        if (Measuring)
        {
            FrameMs.Add(Stopwatch.GetElapsedTime(_lastSwap, t).TotalMilliseconds);
            Parts.Add(parts);
            if (ShotsDirectory != null && _shotsTaken < ShotSeconds.Length && FrameMs.Sum() >= ShotSeconds[_shotsTaken] * 1000) SaveShot(ShotSeconds[_shotsTaken++]);
            FrameEnds.Add(Log.Entries.Count);
            var profile = engine.Profile!;
            StepMs.Add(profile.Milliseconds(FramePhase.WorldStep));
            UpdateMs.Add(Enumerable.Range(0, FrameProfile.PhaseCount).Sum(k => profile.Milliseconds((FramePhase)k)));
            profile.Reset();
            MeasuredFrame?.Invoke(engine);
            if (GameManager.GameHasFinished || GameManager.GameHasFailed)
            {
                Measuring = false;
                Result = GameManager.GameHasFinished ? "complete" : "fail";
                Stars = Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance?.StarsEarned ?? 0;
                Collections = (GC.CollectionCount(0) - _gcAtPress.Item1, GC.CollectionCount(1) - _gcAtPress.Item2,
                    GC.CollectionCount(2) - _gcAtPress.Item3, (GC.GetTotalPauseDuration() - _pauseAtPress).TotalMilliseconds);
                _afterResult = 0;
                engine.Physics.Log = null;
                engine.Profile = null;
                SimulationLogFile.Write(_logFile, engine.Physics.World, Log, FrameEnds, LookOf, View!, _sceneryMeshes, _scenery);
                LogWritten = true;
            }
            else if (FrameMs.Count > 60 * 60) Finished = true;
        }
        else if (_pressNext && _releaseAt != null)
        {
            // The next frame releases the pointer on the detonate control: measured from this swap on.
            _pressNext = false;
            Measuring = true;
            FrameEnds.Add(Log.Entries.Count);
            View = ViewOf(engine);
            TakeScenery(engine);
            engine.Profile = new FrameProfile();
            _gcAtPress = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            _pauseAtPress = GC.GetTotalPauseDuration();
        }
        else if (_afterResult >= 0 && ++_afterResult >= FramesAfterResult) Finished = true;
        _lastSwap = Stopwatch.GetTimestamp();
        // Nothing comes for a long time: the solution did not bring a result.
        if (_clock.Elapsed.TotalSeconds > 240)
        {
            Problems.Add("no result within 240 s of the start");
            Finished = true;
        }
    }

    /// <summary>What is on screen: the frame just swapped, read back (the software renderer keeps it).</summary>
    private void SaveShot(double seconds)
    {
        Directory.CreateDirectory(ShotsDirectory!);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, Path.Combine(ShotsDirectory!, $"level{_level:00}-{seconds:0.0}s.png"));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private readonly List<Mesh> _sceneryMeshes = new();
    private readonly List<SceneryDraw> _scenery = new();

    /// <summary>
    /// Everything the game draws at the detonation that is no simulated body (those the bare program draws from the
    /// simulation): the ground's top, the trees, the skyline, the detonator and its stand, with their own meshes.
    /// </summary>
    private void TakeScenery(GameEngine engine)
    {
        var numbers = new Dictionary<Mesh, int>();
        foreach (var o in engine.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.IsDestroyPending || engine.Physics.BodyOf(o)?.Body != null) continue;
            foreach (var r in o.GetComponents<MeshRenderer>())
            {
                if (!r.Enabled || r.Mesh is not { } mesh) continue;
                if (!numbers.TryGetValue(mesh, out var n))
                {
                    numbers[mesh] = n = _sceneryMeshes.Count;
                    _sceneryMeshes.Add(mesh);
                }
                for (var s = 0; s < mesh.SubMeshCount; s++)
                    if (r.SubMeshColor(s) is { } color && mesh.GetSubMesh(s).IndexCount > 0)
                        _scenery.Add(new SceneryDraw(n, s, o.Transform.LocalToWorld, color, r.CastShadows, r.Unlit));
            }
        }
    }

    private static LevelView ViewOf(GameEngine engine)
    {
        var camera = Camera.Main!;
        var t = camera.Transform;
        var sun = engine.FindObjectOfType<Light>();
        static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
        return new LevelView(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip, camera.BackgroundColor,
            sun != null, sun == null ? default : Vector3.Normalize(sun.Transform.Forward), sun == null ? default : Rgb(sun.Color) * sun.Intensity,
            sun == null ? default : Rgb(sun.AmbientColor), sun is { Shadows: true }, Desktop.Rendering.SceneRenderer.DefaultMaxShadowedPieces);
    }

    /// <summary>Whether the game draws the body's object, and in which colour.</summary>
    public static BodyLook LookOf(JBody body)
    {
        if (body.Tag is not PhysicsBody pb) return new BodyLook(false, Color.White);
        var r = pb.Object.GetComponent<MeshRenderer>();
        if (r == null || r.Mesh == null) return new BodyLook(false, Color.White);
        return new BodyLook(true, r.SubMeshColor(0) ?? r.Color);
    }
}
