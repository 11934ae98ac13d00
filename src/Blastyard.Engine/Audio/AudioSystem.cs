using Blastyard.Engine.Core;

namespace Blastyard.Engine.Audio;

/// <summary>Keeps every playing voice, the master listener volume, and hands them to the audio backend.</summary>
public sealed partial class AudioSystem : IDisposable
{
    private readonly GameEngine _engine;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    /// <summary>The master listener volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void Update(float dt) => _ = (_engine, dt);

    public void Dispose() { }
}
