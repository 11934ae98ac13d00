using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>Stand-in for the social SDK: initialisation with a completion callback, answered at once.</summary>
public sealed class SocialService
{
    private readonly GameEngine _engine;

    internal SocialService(GameEngine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times initialisation was asked for.</summary>
    public int InitializeCount { get; private set; }

    public void Initialize(Action? onComplete)
    {
        InitializeCount++;
        IsInitialized = true;
        _engine.Log.Info(InitializeCount == 1 ? "social: initialized" : $"social: initialized again (call {InitializeCount})");
        onComplete?.Invoke();
    }
}
