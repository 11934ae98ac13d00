namespace Blastyard.Engine.Services;

/// <summary>
/// One thing the analytics stand-in was asked to do.
/// <para><see cref="Status"/> is set for progression events only; <see cref="Text"/> holds the progression text or,
/// for a tracking request, the answer given. <see cref="BeforeInitialize"/> marks an event sent before the SDK was
/// initialised.</para>
/// </summary>
public sealed record AnalyticsEvent(
    DateTimeOffset Time,
    int Frame,
    AnalyticsEventKind Kind,
    ProgressionStatus? Status,
    string? Text,
    bool BeforeInitialize);
