using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.Replay;

/// <summary>
/// The instant replay: records the scene from a moment the game names (a detonation) and plays it back later, slowed
/// down, from a camera that circles what was recorded. While it plays the game stands still (game time, physics,
/// call-ins, tasks, tweens) and hears no input; a click or Escape ends it, and the game carries on where it stood.
/// Playing changes nothing in the scene: the host draws the playback in place of the recorded renderers.
/// Main-thread only.
/// </summary>
public sealed class InstantReplay
{
    /// <summary>Playback runs at this share of the recorded speed.</summary>
    public const float PlaybackSpeed = 0.5f;

    /// <summary>Recorded seconds the first moment is held before the replay moves, so the building is seen standing.</summary>
    public const float PreRollSeconds = 0.4f;

    /// <summary>How fast the replay camera circles, in degrees per second of playback.</summary>
    public const float OrbitDegreesPerSecond = 12f;

    // A recording ends by itself once nothing has moved and no effect has shown for this long.
    private const float RestSeconds = 1.5f;

    private readonly GameEngine _engine;
    private readonly ReplayRecording _recording = new();
    private bool _taking;
    private float _startTime;
    private float _lastSample = float.NegativeInfinity;
    private float _lastMovement;
    private ReplayOrbit _orbit;
    private Rendering.Bounds _focus;
    private readonly List<Rendering.Bounds> _obstacles = new();
    private float _soundsUpTo;

    internal InstantReplay(GameEngine engine)
    {
        _engine = engine;
        engine.Audio.VoiceStarted += OnVoiceStarted;
        // A recording holds renderers of the scene it was made in.
        engine.Scenes.SceneLoaded += _ => Forget();
    }

    /// <summary>True while moments are being taken.</summary>
    public bool IsRecording => _taking;

    /// <summary>True once a recording has something to play.</summary>
    public bool HasRecording => _recording.FrameCount > 1;

    /// <summary>The recording made last (empty before the first).</summary>
    public ReplayRecording Recording => _recording;

    /// <summary>The playback under way, or null.</summary>
    public ReplayPlayback? Playback { get; private set; }

    public bool IsPlaying => Playback != null;

    /// <summary>Where the replay camera is now, what it looks at, and its field of view (degrees).</summary>
    public (Vector3 Position, Vector3 Target, float FieldOfView) View { get; private set; }

    /// <summary>Raised when a playback ends, whether it ran out or was cut short.</summary>
    public event Action? Ended;

    /// <summary>The circle the replay camera flies in the playback under way (or the last one).</summary>
    public ReplayOrbit Orbit => _orbit;

    /// <summary>Starts a new recording now, dropping the last one; <paramref name="focusCentre"/> and
    /// <paramref name="focusRadius"/> say what the replay camera will circle.</summary>
    public void StartRecording(Vector3 focusCentre, float focusRadius)
    {
        var half = new Vector3(MathF.Max(focusRadius, 1f) / MathF.Sqrt(3f));
        StartRecording(new Rendering.Bounds(focusCentre - half, focusCentre + half), []);
    }

    /// <summary>
    /// Starts a new recording now, dropping the last one: the replay camera will circle <paramref name="focus"/>
    /// and keep its view of it clear of the <paramref name="obstacles"/> (scenery boxes, world space).
    /// </summary>
    public void StartRecording(Rendering.Bounds focus, IReadOnlyList<Rendering.Bounds> obstacles)
    {
        if (IsPlaying) return;
        _focus = focus;
        _obstacles.Clear();
        _obstacles.AddRange(obstacles);
        _recording.Clear(focus.Center, MathF.Max(focus.Extents.Length(), 1f));
        _taking = true;
        _startTime = _engine.Time.Time;
        _segmentStart = 0f;
        Stretches = 1;
        _lastSample = float.NegativeInfinity;
        _lastMovement = 0f;
        Sample();
    }

    /// <summary>
    /// Goes on with the recording now, after what it holds (a level's next detonation), with a short still between;
    /// starts a new one when there is none to go on with.
    /// </summary>
    public void ContinueRecording(Rendering.Bounds focus, IReadOnlyList<Rendering.Bounds> obstacles)
    {
        if (IsPlaying) return;
        if (!HasRecording)
        {
            StartRecording(focus, obstacles);
            return;
        }
        // The wait while the player placed the next bombs is left out: the next moment follows a beat after the last.
        var resume = _recording.Duration + 1f / ReplayRecording.SampleRate + PauseBetweenDetonations;
        _startTime = _engine.Time.Time - resume;
        _segmentStart = resume;
        Stretches++;
        _taking = true;
        _lastSample = float.NegativeInfinity;
        _lastMovement = resume;
        Sample();
    }

    /// <summary>Seconds of stillness the replay keeps between two detonations of a level.</summary>
    public const float PauseBetweenDetonations = 0.5f;

    private float _segmentStart;

    /// <summary>How many detonations the recording holds, one after the other (0: none).</summary>
    public int Stretches { get; private set; }

    /// <summary>Stops taking moments; what was taken stays playable.</summary>
    public void StopRecording() => _taking = false;

    /// <summary>Drops the recording (a new scene has come).</summary>
    public void Forget()
    {
        Stop();
        _taking = false;
        Stretches = 0;
        _recording.Clear(Vector3.Zero, 1f);
    }

    /// <summary>Plays the recording from its start; false when there is nothing to play.</summary>
    public bool Play()
    {
        if (IsPlaying || !HasRecording) return false;
        _taking = false;
        Playback = new ReplayPlayback(_recording, -PreRollSeconds);
        _soundsUpTo = float.NegativeInfinity;
        // The circle starts from the player's side of the building, a little above it.
        var eye = Rendering.Camera.Main?.Transform.Position ?? _recording.FocusCentre + new Vector3(0, 0, 10);
        var fov = Rendering.Camera.Main?.FieldOfView ?? 60f;
        var aspect = _engine.Screen.Height > 0 ? (float)_engine.Screen.Width / _engine.Screen.Height : 1f;
        _orbit = ReplayOrbit.Plan(_focus, _obstacles, eye, AngleAt(_recording.Duration), fov, aspect);
        PlaceCamera(fov);
        return true;
    }

    /// <summary>Ends the playback now; the game goes on where it stood.</summary>
    public void Stop()
    {
        if (Playback == null) return;
        Playback = null;
        Ended?.Invoke();
    }

    /// <summary>Called by the frame loop after the after-update call-ins: takes a moment when one is due.</summary>
    internal void AfterUpdate()
    {
        if (!_taking) return;
        if (_engine.Time.Time - _lastSample < 1f / ReplayRecording.SampleRate - 1e-4f) return;
        Sample();
    }

    private void Sample()
    {
        var time = _engine.Time.Time - _startTime;
        _lastSample = _engine.Time.Time;
        var frames = _recording.Frames.Count;
        var poses = _recording.Poses.Count;
        _recording.Sample(_engine, time);
        var f = _recording.Frames[^1];
        // The first moment holds every pose; after it, any pose or particle is movement.
        if (frames == 0 || f.ParticleCount > 0 || _recording.Poses.Count > poses) _lastMovement = time;
        if (time - _segmentStart >= ReplayRecording.MaxSeconds || time - _lastMovement >= RestSeconds) _taking = false;
    }

    private void OnVoiceStarted(AudioVoice voice)
    {
        // Effects only: music that happens to start meanwhile is not part of the moment.
        if (_taking && !IsPlaying && voice.Kind != AudioVoiceKind.Main) _recording.AddSound(_engine.Time.Time - _startTime, voice);
    }

    /// <summary>One frame of playback in place of a game frame: advances by the slowed frame time, ends on a click or Escape.</summary>
    /// <summary>Keys that end a replay and then do their own work in the game, in the same frame (the game's retry key).</summary>
    public IReadOnlyList<Key> HandedOnKeys { get; set; } = [];

    /// <summary>Plays one frame; true when a handed-on key ended the replay, so the game's own frame should follow with that input.</summary>
    internal bool PlaybackFrame(float dt)
    {
        var playback = Playback!;
        var input = _engine.Input;
        if (input.WasPressed(PointerButton.Left) || input.WasKeyPressed(Key.Escape))
        {
            Stop();
            return false;
        }
        foreach (var key in HandedOnKeys)
            if (input.WasKeyPressed(key))
            {
                Stop();
                return true;
            }
        playback.Seek(playback.Time + dt * PlaybackSpeed);
        PlaySounds(_soundsUpTo, playback.Time);
        _soundsUpTo = playback.Time;
        PlaceCamera(View.FieldOfView);
        if (playback.IsAtEnd) Stop();
        return false;
    }

    private void PlaceCamera(float fov)
    {
        var angle = _orbit.StartAngle + AngleAt(Playback?.Time ?? 0f);
        View = (_orbit.EyeAt(angle), _orbit.Centre, fov);
    }

    /// <summary>How far round the circle the camera has gone at a recorded time, in radians.</summary>
    private static float AngleAt(float recordedTime) =>
        (recordedTime + PreRollSeconds) / PlaybackSpeed * OrbitDegreesPerSecond * MathF.PI / 180f;

    private void PlaySounds(float after, float upTo)
    {
        foreach (var s in _recording.Sounds)
            if (s.Time > after && s.Time <= upTo)
                _engine.Audio.PlayClipAtPoint(s.Clip, s.Position, s.Volume, s.Pitch * PlaybackSpeed);
    }
}
