namespace Blastyard.Engine.Services;

/// <summary>Receives the player's answer to the phone's tracking-authorization request.</summary>
public interface ITrackingAuthorizationListener
{
    void OnNotDetermined();

    void OnRestricted();

    void OnDenied();

    void OnAuthorized();
}
