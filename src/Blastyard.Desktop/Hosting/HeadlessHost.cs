using Blastyard.Engine.Core;

namespace Blastyard.Desktop.Hosting;

/// <summary>Runs the game with no window and no audio device: fixed 1/60 s frames on a manual clock.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(DesktopOptions options, InputScript? script)
    {
        using var engine = HostSetup.CreateEngine(options, new ManualClock(), multithreadedPhysics: false);
        engine.Screen.Width = WindowHost.DefaultWidth;
        engine.Screen.Height = WindowHost.DefaultHeight;
        HostSetup.Start(engine, options.Scene);
        var frames = options.Frames ?? 1;
        for (var frame = 1; frame <= frames; frame++)
        {
            script?.Apply(frame, engine.Input);
            // Background loads finish on the frame they would on a fast machine, so headless runs repeat exactly.
            engine.Scenes.WaitForPendingReads();
            engine.Step(FrameSeconds);
        }
        if (options.DumpUiFile != null) UiDump.Write(options.DumpUiFile, engine);
        return 0;
    }
}
