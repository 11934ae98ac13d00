using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Input;
using Blastyard.Engine.Core;

namespace Blastyard.Desktop.Hosting;

/// <summary>Runs the game with no window and no audio device: fixed 1/60 s frames on a manual clock.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public const string PoseTraceVariable = "BLASTYARD_POSE_TRACE";

    public static int Run(DesktopOptions options, InputScript? script)
    {
        // One thread, with the deterministic solver: the simulation's own threaded step can part two runs of one
        // script under load, from the very same state.
        using var engine = HostSetup.CreateEngine(options, new ManualClock(), multithreadedPhysics: false);
        engine.Physics.TracePoses = true;
        // A script must never take a broken run for a good one: any error logged makes the exit code say so.
        var errors = engine.Log.Entries.Count(e => e.Level == LogLevel.Error);
        engine.Log.EntryWritten += e => { if (e.Level == LogLevel.Error) errors++; };
        engine.Screen.Width = WindowHost.DefaultWidth;
        engine.Screen.Height = WindowHost.DefaultHeight;
        HostSetup.Start(engine, options.Scene, options.Debug, options.Build);
        var frames = options.Frames ?? 1;
        // A developer's aid for runs that should repeat: every frame's pose hash, to find the first frame two runs part.
        using var trace = Environment.GetEnvironmentVariable(PoseTraceVariable) is { Length: > 0 } traceFile ? new StreamWriter(traceFile) : null;
        engine.Physics.TraceBeforeStep = trace != null;
        for (var frame = 1; frame <= frames && engine.StopReason == null; frame++)
        {
            script?.Apply(frame, engine.Input);
            // Background loads finish on the frame they would on a fast machine, so headless runs repeat exactly.
            engine.Scenes.WaitForPendingReads();
            engine.Step(FrameSeconds);
            trace?.WriteLine(FormattableString.Invariant($"{frame} {engine.Physics.TracedSteps} {engine.Physics.PoseFingerprint:x16} bodies {engine.Physics.BodyCount} awake {engine.Physics.AwakeBodyCount} resting {engine.Physics.RestingBodyCount} impacts {engine.Physics.ImpactTotal} {engine.Physics.DescribeHiddenState()}"));
        }
        var dumped = options.DumpUiFile == null || OutputFile.TryWrite("--dump-ui", options.DumpUiFile, f => UiDump.Write(f, engine));
        if (engine.StopReason != null)
        {
            Console.Error.WriteLine($"Blastyard: the game stopped at frame {engine.Time.FrameCount}: {engine.StopReason}");
            return ExitCodes.ContentError;
        }
        if (!dumped) return ExitCodes.OutputNotWritten;
        // What the run won is not on the disk: a script must not take that for a good run.
        if (engine.Prefs.SaveFailure is { } failure)
        {
            Console.Error.WriteLine($"Blastyard: progress could not be saved: {failure}");
            return ExitCodes.OutputNotWritten;
        }
        if (errors > 0)
        {
            Console.Error.WriteLine($"Blastyard: the run logged {errors} error(s); see the log above.");
            return ExitCodes.ErrorsLogged;
        }
        return ExitCodes.Ok;
    }
}
