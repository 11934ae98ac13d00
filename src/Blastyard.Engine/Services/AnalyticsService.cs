using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>Stand-in for the analytics SDK.</summary>
public sealed partial class AnalyticsService
{
    private readonly GameEngine _engine;

    internal AnalyticsService(GameEngine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string text) => _engine.Log.Info($"analytics {status} {text}");

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => listener.OnNotDetermined();
}
