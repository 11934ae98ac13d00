/*
 * Starts the social service first, then analytics: at once on other platforms, but on iPhone only
 * when one of the tracking callbacks below arrives.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;

namespace Blastyard.Game.GameFlow;

/// <summary>Starts the social and analytics SDKs; on iPhone analytics waits for the tracking answer.</summary>
public sealed class PelvarSDK : Component, ITrackingAuthorizationListener
{
    protected override void Start()
    {
        Engine.Social.Initialize(OnSocialInitialized);
        if (Engine.Platform == RunningPlatform.IPhone)
        {
            Engine.Analytics.RequestTrackingAuthorization(this);
            // Without this return, analytics would start before the player has answered.
            return;
        }
        Engine.Analytics.Initialize();
    }

    private void OnSocialInitialized() { }

    /// <summary>
    /// The four answers act alike: the answer settles when analytics starts, not whether.
    /// </summary>
    public void OnNotDetermined() => Engine.Analytics.Initialize();

    public void OnRestricted() => Engine.Analytics.Initialize();

    public void OnDenied() => Engine.Analytics.Initialize();

    public void OnAuthorized() => Engine.Analytics.Initialize();
}
