/*
 * Checks how analytics events are kept in memory, written as JSON lines and handed to a tracking
 * listener. Tests with a data folder compare the file with the Events list of the running engine;
 * tests without one look at memory alone. RecordingListener stands at the receiving end of the
 * tracking question and can run an action when the answer arrives. The temporary folder belongs to
 * the test instance, so an engine started later in the same test finds the earlier file.
 */
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Engine.Tests.Persistence;

namespace Blastyard.Engine.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A null data folder leaves the service without a file; the caller disposes the engine.
    /// </summary>
    private GameEngine NewEngine(string? dataDir) => new(new EngineOptions { EchoLog = false, DataDirectory = dataDir });

    [Fact]
    public void Analytics_Events_AreWrittenAsJsonLinesThatReadBackTheSame()
    {
        // Quotes, a line break and characters outside ASCII all need care in JSON. An unescaped
        // line break would split one event over two lines and upset the line count below.
        const string awkward = "Level12 \"Started\"\nsecond line, caf\u00e9 \u2603";
        using (var engine = NewEngine(_dir.Path))
        {
            engine.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level1 Started");
            // One step moves the frame number from 0 to 1, so the events before and after it can
            // be told apart by Frame.
            engine.Step(1 / 60f);
            engine.Analytics.Initialize();
            engine.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level1 Completed");
            engine.Analytics.ProgressionEvent(ProgressionStatus.Fail, awkward);
            engine.Analytics.RequestTrackingAuthorization(new RecordingListener());
            Assert.Equal(_dir.File(AnalyticsService.FileName), engine.Analytics.FilePath);

            // The file is read while the engine is still running, so events must reach the disk as
            // they happen, not only on Dispose.
            var lines = File.ReadAllLines(engine.Analytics.FilePath!);
            var events = engine.Analytics.Events;
            Assert.Equal(events.Count, lines.Length);
            for (var i = 0; i < lines.Length; i++)
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var o = doc.RootElement;
                var e = events[i];
                Assert.Equal(e.Time, DateTimeOffset.Parse(o.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
                Assert.Equal(e.Frame, o.GetProperty("frame").GetInt32());
                Assert.Equal(AnalyticsService.KindName(e.Kind), o.GetProperty("kind").GetString());
                // An event without a status must still write the property, as JSON null: GetString
                // turns that into null, whereas GetProperty throws when the name is missing.
                Assert.Equal(e.Status?.ToString(), o.GetProperty("status").GetString());
                Assert.Equal(e.Text, o.GetProperty("text").GetString());
                Assert.Equal(e.BeforeInitialize, o.GetProperty("beforeInitialize").GetBoolean());
            }

            // The Initialize event itself still counts as before initialization; the flag is false
            // only from the event after it.
            Assert.Equal(
                new (AnalyticsEventKind, ProgressionStatus?, string?, bool, int)[]
                {
                    (AnalyticsEventKind.Progression, ProgressionStatus.Start, "Level1 Started", true, 0),
                    (AnalyticsEventKind.Initialize, null, null, true, 1),
                    (AnalyticsEventKind.Progression, ProgressionStatus.Complete, "Level1 Completed", false, 1),
                    (AnalyticsEventKind.Progression, ProgressionStatus.Fail, awkward, false, 1),
                    (AnalyticsEventKind.TrackingAuthorization, null, "Authorized", false, 1),
                },
                events.Select(e => (e.Kind, e.Status, e.Text, e.BeforeInitialize, e.Frame)));
            Assert.Contains(engine.Log.Entries, e => e.Message == "analytics: progression Start \"Level1 Started\" (before initialize)");
            Assert.Contains(engine.Log.Entries, e => e.Message == "analytics: progression Complete \"Level1 Completed\"");
        }

        // A later run appends instead of starting over.
        using (var again = NewEngine(_dir.Path)) again.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level2 Started");
        // Five events from the first run and one from the second.
        Assert.Equal(6, File.ReadAllLines(_dir.File(AnalyticsService.FileName)).Length);
    }

    [Fact]
    public void Analytics_WithoutDataFolder_KeepsEventsInMemoryOnly()
    {
        using var engine = NewEngine(null);

        engine.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level1 Started");

        Assert.Null(engine.Analytics.FilePath);
        Assert.Single(engine.Analytics.ProgressionEvents);
    }

    [Theory]
    [InlineData(TrackingAuthorization.NotDetermined)]
    [InlineData(TrackingAuthorization.Restricted)]
    [InlineData(TrackingAuthorization.Denied)]
    [InlineData(TrackingAuthorization.Authorized)]
    public void RequestTrackingAuthorization_EachAnswer_ReachesTheListenerOnce(TrackingAuthorization answer)
    {
        using var engine = NewEngine(null);
        engine.Analytics.TrackingAnswer = answer;
        // Answering starts the SDK, as the game's start-up component does.
        var listener = new RecordingListener(engine.Analytics.Initialize);

        engine.Analytics.RequestTrackingAuthorization(listener);

        Assert.Equal(new[] { answer }, listener.Answers);
        Assert.True(engine.Analytics.IsInitialized);
        // The answer is logged before the listener hears it; the other way round, Initialize would
        // come first in the list.
        Assert.Equal(
            new[] { AnalyticsEventKind.TrackingAuthorization, AnalyticsEventKind.Initialize },
            engine.Analytics.Events.Select(e => e.Kind));
        Assert.Equal(answer.ToString(), engine.Analytics.Events[0].Text);
    }

    /// <summary>
    /// Implements the four separate callbacks by sending each to Answer, so a test can compare one
    /// list and notice a wrong or a doubled call.
    /// </summary>
    private sealed class RecordingListener(Action? onAnswer = null) : ITrackingAuthorizationListener
    {
        public List<TrackingAuthorization> Answers { get; } = new();

        public void OnNotDetermined() => Answer(TrackingAuthorization.NotDetermined);

        public void OnRestricted() => Answer(TrackingAuthorization.Restricted);

        public void OnDenied() => Answer(TrackingAuthorization.Denied);

        public void OnAuthorized() => Answer(TrackingAuthorization.Authorized);

        private void Answer(TrackingAuthorization a)
        {
            // Stored before the action runs, so the answer is on record even if the action throws.
            Answers.Add(a);
            onAnswer?.Invoke();
        }
    }

    [Fact]
    public void Analytics_LongSession_KeepsRecentEventsAndOnePreviousFile()
    {
        using var engine = NewEngine(_dir.Path);
        // A small limit makes the file roll over many times within the loop.
        engine.Analytics.MaxFileBytes = 4096;

        for (var i = 0; i < 3 * AnalyticsService.MaxKeptEvents; i++) engine.Analytics.ProgressionEvent(ProgressionStatus.Start, $"Level{i} Started");

        var events = engine.Analytics.Events;
        // The list may drop old events in blocks, so anything from three quarters of the limit up
        // to the limit itself is accepted.
        Assert.InRange(events.Count, AnalyticsService.MaxKeptEvents * 3 / 4, AnalyticsService.MaxKeptEvents);
        // The loop counts from 0, so the newest event bears the number of events sent minus one;
        // old entries go, not new ones.
        Assert.Equal($"Level{3 * AnalyticsService.MaxKeptEvents - 1} Started", events[^1].Text);
        var file = new FileInfo(engine.Analytics.FilePath!);
        var previous = new FileInfo(engine.Analytics.FilePath + Blastyard.Engine.Persistence.FileRotation.PreviousSuffix);
        // A file may pass the limit by the line that crosses it, and 200 bytes leave room for one
        // such line. The previous file has at least 4096 bytes because it was moved aside only
        // once the limit was reached.
        Assert.InRange(file.Length, 1, 4096 + 200);
        Assert.InRange(previous.Length, 4096, 4096 + 200);
        // The pattern also matches names with a suffix, so older files left behind would raise the
        // count above two.
        Assert.Equal(2, Directory.GetFiles(_dir.Path, AnalyticsService.FileName + "*").Length);
        // Nothing is lost at the seam: the last line of the previous file and the first of the new one follow on.
        Assert.EndsWith("Started\",\"beforeInitialize\":true}", File.ReadAllLines(previous.FullName)[^1]);
        Assert.Contains("Level", File.ReadAllLines(file.FullName)[0]);
    }
}
