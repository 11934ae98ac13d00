using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>
/// Stand-in for the haptics library: a global switch, named patterns and plain vibrations. What it plays is
/// kept in <see cref="Played"/>. Main-thread only.
/// </summary>
public sealed class HapticsService
{
    // Enough for any test or session overlay; a long session drops the oldest.
    private const int MaxPlayed = 4096;

    private readonly GameEngine _engine;
    private readonly List<HapticRequest> _played = new();
    private bool _enabled = true;

    internal HapticsService(GameEngine engine) => _engine = engine;

    /// <summary>The library's global switch; off silences every pattern and vibration.</summary>
    public bool HapticsEnabled
    {
        get => _enabled;
        set
        {
            // The game sets the switch on every read of its setting; only a change is worth a line.
            if (_enabled != value) _engine.Log.Info($"haptics: switched {(value ? "on" : "off")}");
            _enabled = value;
        }
    }

    /// <summary>Haptics actually played (not those the switch silenced), oldest first.</summary>
    public IReadOnlyList<HapticRequest> Played => _played;

    public void PlayPattern(HapticPattern pattern)
    {
        if (!Enum.IsDefined(pattern)) throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a known haptic pattern.");
        if (!_enabled) return;
        Add(new HapticRequest(HapticRequestKind.Pattern, pattern, 0, 0, _engine.Time.FrameCount));
    }

    /// <summary>A plain vibration of the given length at an amplitude from 1 to 255.</summary>
    public void Vibrate(long milliseconds, int amplitude)
    {
        // Checked even while switched off, so a bad call shows up in every build.
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration lasts at least 1 millisecond.");
        if (amplitude is < 1 or > 255) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "Vibration amplitude goes from 1 to 255.");
        if (!_enabled) return;
        Add(new HapticRequest(HapticRequestKind.Vibration, null, milliseconds, amplitude, _engine.Time.FrameCount));
    }

    private void Add(HapticRequest request)
    {
        if (_played.Count >= MaxPlayed) _played.RemoveRange(0, MaxPlayed / 2);
        _played.Add(request);
    }
}
