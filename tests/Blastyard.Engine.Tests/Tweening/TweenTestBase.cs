using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Tweening;

/// <summary>A headless engine whose frames may be long, so tests can step by exact binary fractions of a second.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        Engine = new GameEngine(new EngineOptions { EchoLog = false });
        Engine.Time.MaximumDeltaTime = 100f;
    }

    protected GameEngine Engine { get; }

    protected TweenRunner Tweens => Engine.Tweens;

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Run(float seconds, float dt = 0.125f)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> for <paramref name="seconds"/>, sampling after each frame.</summary>
    protected List<T> Sample<T>(float seconds, float dt, Func<T> read)
    {
        var samples = new List<T>();
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(dt);
            samples.Add(read());
        }
        return samples;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
