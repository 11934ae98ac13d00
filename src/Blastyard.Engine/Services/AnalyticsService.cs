using System.Text.Encodings.Web;
using System.Text.Json;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Services;

/// <summary>
/// Stand-in for the analytics SDK: records initialisation, progression events and tracking requests in
/// <see cref="Events"/>, in the debug log and, with a data folder, as one JSON object per line in
/// <see cref="FileName"/>. Main-thread only.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Most events kept in memory; older ones are dropped (the file keeps them).</summary>
    public const int MaxKeptEvents = 1000;

    /// <summary>Size at which the events file is started afresh, the old one kept as the previous copy.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly GameEngine _engine;
    private readonly List<AnalyticsEvent> _events = new();
    private bool _fileFailing;

    internal AnalyticsService(GameEngine engine)
    {
        _engine = engine;
        if (engine.Options.DataDirectory != null) FilePath = Path.Combine(Path.GetFullPath(engine.Options.DataDirectory), FileName);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The answer the next tracking request gets; on a phone the player gives it.</summary>
    public TrackingAuthorization TrackingAnswer { get; set; } = TrackingAuthorization.Authorized;

    /// <summary>Size at which the events file is rotated (tests make it small).</summary>
    internal long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The most recent events (up to <see cref="MaxKeptEvents"/>), in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>The progression events only, in order.</summary>
    public IEnumerable<AnalyticsEvent> ProgressionEvents => _events.Where(e => e.Kind == AnalyticsEventKind.Progression);

    /// <summary>The JSON-lines file events are appended to; null without a data folder.</summary>
    public string? FilePath { get; }

    public void Initialize()
    {
        Record(AnalyticsEventKind.Initialize, null, null);
        IsInitialized = true;
    }

    public void ProgressionEvent(ProgressionStatus status, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Kept and flagged rather than dropped: a real SDK queues early events and sends them once started.
        Record(AnalyticsEventKind.Progression, status, text);
    }

    /// <summary>Asks for tracking authorization; the listener hears <see cref="TrackingAnswer"/> at once.</summary>
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var answer = TrackingAnswer;
        Record(AnalyticsEventKind.TrackingAuthorization, null, answer.ToString());
        switch (answer)
        {
            case TrackingAuthorization.NotDetermined: listener.OnNotDetermined(); break;
            case TrackingAuthorization.Restricted: listener.OnRestricted(); break;
            case TrackingAuthorization.Denied: listener.OnDenied(); break;
            case TrackingAuthorization.Authorized: listener.OnAuthorized(); break;
            default: throw new InvalidOperationException($"TrackingAnswer {(int)answer} is not one of the four tracking answers.");
        }
    }

    private void Record(AnalyticsEventKind kind, ProgressionStatus? status, string? text)
    {
        var e = new AnalyticsEvent(DateTimeOffset.UtcNow, _engine.Time.FrameCount, kind, status, text, !IsInitialized);
        // A few events a level: a long session would otherwise keep thousands for nothing.
        if (_events.Count >= MaxKeptEvents) _events.RemoveRange(0, MaxKeptEvents / 4);
        _events.Add(e);
        _engine.Log.Info(Describe(e));
        if (FilePath != null) Append(e);
    }

    private static string Describe(AnalyticsEvent e)
    {
        var line = e.Kind switch
        {
            AnalyticsEventKind.Progression => $"analytics: progression {e.Status} \"{e.Text}\"",
            AnalyticsEventKind.TrackingAuthorization => $"analytics: tracking authorization answered {e.Text}",
            _ => "analytics: initialized",
        };
        return e.BeforeInitialize && e.Kind != AnalyticsEventKind.Initialize ? line + " (before initialize)" : line;
    }

    /// <summary>The event as one line of JSON, without the line break.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("frame", e.Frame);
            w.WriteString("kind", KindName(e.Kind));
            if (e.Status is { } s) w.WriteString("status", s.ToString());
            else w.WriteNull("status");
            if (e.Text != null) w.WriteString("text", e.Text);
            else w.WriteNull("text");
            w.WriteBoolean("beforeInitialize", e.BeforeInitialize);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string KindName(AnalyticsEventKind kind) => kind switch
    {
        AnalyticsEventKind.Initialize => "initialize",
        AnalyticsEventKind.Progression => "progression",
        _ => "tracking-authorization",
    };

    private void Append(AnalyticsEvent e)
    {
        var path = FilePath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Persistence.FileRotation.RotateIfFull(path, MaxFileBytes);
            // Opened per event: there are only a few per level, and nothing is left open at shutdown.
            File.AppendAllText(path, ToJsonLine(e) + "\n");
            _fileFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_fileFailing) _engine.Log.Warning($"Analytics: could not write '{path}' ({ex.Message}); events are still logged here.");
            _fileFailing = true;
        }
    }
}
