using Blastyard.Desktop.Audio;
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Diagnostics;
using Blastyard.Desktop.Input;
using Blastyard.Desktop.Overlays;
using Blastyard.Desktop.Rendering;
using Blastyard.Desktop.UI;
using Blastyard.Desktop.Watch;
using Blastyard.Desktop.Window;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.UI.Icons;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Persistence;
using Raylib_cs;

namespace Blastyard.Desktop.Hosting;

/// <summary>Runs the game in a window: the real clock drives the frames, Raylib draws and reads the mouse and keys.</summary>
internal static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Frames a second while the window is minimised or in the background (the game is paused then).</summary>
    public const int BackgroundFrameRate = 15;

    public static int Run(DesktopOptions options, InputScript? script, IWindowDriver? driver = null)
    {
        StartupTrace.Mark("host started");
        // Asked while the worker threads start; no display at all is known at once.
        var display = DisplayCheck.Begin();
        if (display.IsIn && display.Problem() is { } none) return NoDisplay(none);
        var dataDirectory = DataFolder.Resolve(options.DataDirectory);
        StartCompilingAhead(dataDirectory);
        // Fonts, icons and sounds are made on worker threads while the window opens. The sound bank takes a moment
        // to make or to read back: started here, the start-up scene finds its clips ready (muted too: the scenes
        // still name them).
        UiRenderer.PrepareFonts();
        _ = GameIcons.PrepareInBackground();
        // Muted, nothing is heard: the clips are made in memory and no cache is kept for them.
        if (!options.Mute) GameSounds.StoreIn(Path.Combine(dataDirectory, "Sounds"));
        _ = GameSounds.PrepareInBackground();
        OverlayFont.Prepare();
        StartupTrace.Mark("worker threads started");
        var (saved, warning) = WindowSettingsFile.Load(dataDirectory);
        if (display.Problem() is { } noDisplay) return NoDisplay(noDisplay);
        StartupTrace.Mark("display checked");
        using var closeSignal = new CloseSignal();
        var window = DesktopWindow.Open(saved);
        DisplayLoss.Watch(() => WindowSettingsFile.Save(dataDirectory, window.Current, new DebugLog()));
        StartupTrace.Mark("window open");
        try
        {
            return RunOpen(options, script, window, warning, closeSignal, driver);
        }
        finally
        {
            WindowSettingsFile.Save(dataDirectory, window.Current, new DebugLog());
            Raylib.CloseWindow();
        }
    }

    private static int RunOpen(DesktopOptions options, InputScript? script, DesktopWindow window, string? windowWarning, CloseSignal closeSignal, IWindowDriver? driver)
    {
        GameEngine created;
        try
        {
            created = HostSetup.CreateEngine(options, new RealClock(), multithreadedPhysics: true);
        }
        catch (ContentException e)
        {
            return Stopped(e.Message, options.Frames ?? int.MaxValue, closeSignal);
        }
        using var engine = created;
        driver?.EngineMade(engine);
        StartupTrace.Mark("engine made");
        if (windowWarning != null) engine.Log.Warning(windowWarning);
        if (!options.Mute) engine.Audio.Backend = RaylibAudioBackend.TryCreate(engine.Log);
        StartupTrace.Mark("audio open");
        var ui = new UiRenderer();
        ui.Load();
        StartupTrace.Mark("fonts loaded");
        // A way to see the frame drawn whole every time, to tell the still picture from what it stands in for.
        using var renderer = new SceneRenderer { KeepStillPicture = !options.NoStillPicture };
        StartupTrace.Mark("renderer made");
        var stats = new FrameStatsOverlay();
        using var font = new OverlayFont();
        string? noNativeButtons = $"switched off by {CommandLine.NoButtonReaderVariable}=1";
        using var nativeButtons = options.NoButtonReader ? null : NativeMouseButtons.Open(out noNativeButtons);
        if (nativeButtons != null) engine.Log.Info($"Mouse buttons: {nativeButtons.Name}.");
        else engine.Log.Info($"Mouse buttons: the window library's state ({noNativeButtons}); a click between two frames can be lost.");
        var input = new RaylibInput(nativeButtons);
        engine.Clipboard = new RaylibClipboard();
        var hostClock = System.Diagnostics.Stopwatch.StartNew();
        var targetFps = int.MinValue;
        try
        {
            engine.Screen.Width = Raylib.GetScreenWidth();
            engine.Screen.Height = Raylib.GetScreenHeight();
            try
            {
                HostSetup.Start(engine, options.Scene, options.Debug, options.Build);
            }
            catch (ContentException e)
            {
                return Stopped(e.Message, options.Frames ?? int.MaxValue, closeSignal);
            }
            StartupTrace.Mark("start-up scene built");
            var watcher = options.Watch ? new LevelWatcher(engine) : null;
            var screenshots = new ScreenshotKey(engine.Options.DataDirectory!);
            var shotFailed = false;
            var saveFailure = new SaveFailureNotice();
            var parts = new FrameParts.Clock();
            for (var frame = 1; options.Frames == null || frame <= options.Frames; frame++)
            {
                parts.LoopStarted();
                if (driver is { Finished: true }) break;
                if (Raylib.WindowShouldClose() || closeSignal.Requested)
                {
                    if (options.ScreenshotFile != null) Console.Error.WriteLine($"Blastyard: the window was closed before frame {options.Frames}; no screenshot was saved.");
                    break;
                }
                // In the background the game stands still; a few frames a second keep the window drawn without using a core.
                var wanted = engine.Paused ? BackgroundFrameRate : engine.TargetFrameRate;
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }
                watcher?.Poll(hostClock.Elapsed.TotalSeconds);
                input.Feed(engine.Input, pointer: driver == null && (script == null || !script.DrivesPointerAt(frame)));
                script?.Apply(frame, engine.Input);
                driver?.BeforeFrame(engine, frame);
                if (WindowKeys.TogglesFullScreen(engine.Input)) window.ToggleFullScreen();
                window.Track();
                engine.Screen.Width = Raylib.GetScreenWidth();
                engine.Screen.Height = Raylib.GetScreenHeight();
                engine.Paused = DesktopWindow.Pauses(scripted: options.Frames != null || driver != null);
                var last = frame == options.Frames;
                var shoot = engine.Input.WasPlainKeyPressed(Key.F12);
                var now = hostClock.Elapsed.TotalSeconds;
                saveFailure.Update(engine.Prefs.SaveFailure, now);
                stats.BeginFrame(engine.Input, now);
                parts.UpdateStarted();
                engine.Frame(() =>
                {
                    parts.RenderStarted();
                    Raylib.BeginDrawing();
                    renderer.Draw(engine);
                    parts.SceneDrawn();
                    if (engine.Replay.IsPlaying) ReplayMark.Draw(engine, font);
                    else
                    {
                        ui.Draw(engine);
                        PadCursor.Draw(engine);
                    }
                    stats.Draw(engine, renderer, font, now);
                    if (watcher != null) WatchOverlay.Draw(watcher, font);
                    if (shoot) screenshots.Save(now);
                    screenshots.DrawNotice(font, now);
                    saveFailure.Draw(font, now);
                    if (last && options.ScreenshotFile != null) shotFailed = !OutputFile.TryWrite("--screenshot", options.ScreenshotFile, SaveScreenshot);
                    parts.UiDrawn();
                    Raylib.EndDrawing();
                    driver?.AfterSwap(engine, frame, parts.Swapped(renderer.SceneWalkMs));
                    // On screen now; the end of the frame (a level whose read has finished comes in there) follows.
                    if (frame == 1) StartupTrace.Mark("first frame drawn");
                });
                if (engine.StopReason != null) return Stopped(engine.StopReason, options.Frames is { } n ? n - frame : int.MaxValue, closeSignal);
            }
            var dumped = options.DumpUiFile == null || OutputFile.TryWrite("--dump-ui", options.DumpUiFile,
                f => UiDump.Write(f, engine, new DrawnFigures(renderer.DrawnInstances, renderer.DrawCalls, renderer.StillInstances)));
            if (shotFailed || !dumped) return ExitCodes.OutputNotWritten;
        }
        finally
        {
            ui.Unload();
            // Swapping in the silent backend disposes the window's one, which closes the device while the window still exists.
            if (!options.Mute) engine.Audio.Backend = new HeadlessAudioBackend();
        }
        return 0;
    }

    private static int NoDisplay(string problem)
    {
        Console.Error.WriteLine($"Blastyard: no display to open a window on: {problem} (--headless runs without one)");
        return ExitCodes.NoDisplay;
    }

    /// <summary>
    /// Most of start-up is compiling code. The runtime records which methods a start-up compiled, in the data folder,
    /// and at the next start compiles them ahead on spare cores while the main thread opens the window. A profile
    /// from another build of the game is ignored method by method.
    /// </summary>
    private static void StartCompilingAhead(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDirectory);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Start-up is only slower without it.
        }
    }

    /// <summary>The game cannot go on: the reason on the console and in the window until it is closed, then a non-zero exit.</summary>
    private static int Stopped(string reason, int framesLeft, CloseSignal closeSignal)
    {
        Console.Error.WriteLine($"Blastyard: the game stopped: {reason}");
        StoppedScreen.Show(reason, framesLeft, closeSignal);
        return ExitCodes.ContentError;
    }

    /// <summary>Saves what has been drawn so far this frame; the path is used as given.</summary>
    internal static void SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // Whatever is still batched (2D text, the UI) has to reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) throw new IOException("the picture could not be exported");
        // The export can report success when nothing reached the disk (a full one): look at what is there.
        if (!StartsAsPng(full)) throw new IOException("what reached the file is no picture (is the disk full?)");
    }

    private static bool StartsAsPng(string file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Span<byte> start = stackalloc byte[8];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.SequenceEqual(signature);
    }
}
