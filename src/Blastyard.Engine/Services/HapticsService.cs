using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>Stand-in for the haptics library: a global switch, named patterns and plain vibrations.</summary>
public sealed partial class HapticsService
{
    private readonly GameEngine _engine;

    internal HapticsService(GameEngine engine) => _engine = engine;

    /// <summary>The library's global switch; off silences every pattern and vibration.</summary>
    public bool HapticsEnabled { get; set; } = true;

    public void PlayPattern(HapticPattern pattern) => _ = (_engine, pattern);

    public void Vibrate(long milliseconds, int amplitude) => _ = (milliseconds, amplitude);
}
