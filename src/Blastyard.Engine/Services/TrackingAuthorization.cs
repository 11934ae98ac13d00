namespace Blastyard.Engine.Services;

/// <summary>The four answers to the phone's tracking-authorization request.</summary>
public enum TrackingAuthorization { NotDetermined, Restricted, Denied, Authorized }
