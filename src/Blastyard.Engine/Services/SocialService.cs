using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>Stand-in for the social SDK.</summary>
public sealed partial class SocialService
{
    private readonly GameEngine _engine;

    internal SocialService(GameEngine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onComplete)
    {
        _ = _engine;
        IsInitialized = true;
        onComplete?.Invoke();
    }
}
