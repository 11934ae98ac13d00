namespace Blastyard.Engine.Services;

/// <summary>What an analytics record is about.</summary>
public enum AnalyticsEventKind { Initialize, Progression, TrackingAuthorization }
