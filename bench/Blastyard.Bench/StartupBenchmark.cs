/*
 * Run launches the game once on an empty data folder, then alternates game and bare-window
 * launches and reports medians and ratios. Launch starts each child and reads its standard output,
 * stopping its clock at the first "startup " line that ends with the Drawn text. RunBare is the
 * other side of that contract: it runs inside the bare child and prints such a line itself. After
 * each game launch, MenuShown reads the UI dump, and these checks alone decide between exit codes
 * 0 and 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;

namespace Blastyard.Bench;

/// <summary>
/// Process start to the main menu's first drawn frame, against a bare window of the same library opening and drawing
/// one frame: both are fresh processes started the same way, in turn, and timed from outside (from the start of the
/// process to the moment it says its first frame is on screen). Needs a display (xvfb-run -a).
/// </summary>
internal static class StartupBenchmark
{
    /// <summary>
    /// RunBare prints this text and Launch looks for it at the end of a line, so the game's own
    /// line must end with the same words or its launch counts as failed.
    /// </summary>
    private const string Drawn = "first frame drawn";
    private const int Rounds = 7;

    public static int Run(string[] args)
    {
        // The option counts only as the first argument with a value after it; otherwise the
        // default number of rounds runs.
        var rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : Rounds;
        var here = AppContext.BaseDirectory;
        var game = Path.Combine(here, "Blastyard.dll");
        var bench = Path.Combine(here, "Blastyard.Bench.dll");
        var work = Path.Combine(Path.GetTempPath(), $"blastyard-startup-{Environment.ProcessId}");
        var data = Path.Combine(work, "data");
        var dump = Path.Combine(work, "ui.json");
        Directory.CreateDirectory(work);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            // The player's first launch ever: nothing cached in the data folder yet.
            var first = Launch(game, ["--frames", "1", "--data-dir", data, "--dump-ui", dump]);
            // Every launch is given the same dump path, so the dump has to be read before the next
            // game launch.
            var firstMenu = MenuShown(dump);
            var menus = new List<double>();
            var bares = new List<double>();
            var ratios = new List<double>();
            var stages = new List<string[]>();
            // Starting from the first launch's answer makes a menu missing there fail the whole
            // run too.
            var allMenus = firstMenu;
            for (var r = 0; r < rounds; r++)
            {
                // The data folder is kept between rounds, so these launches find whatever the
                // first one left in it.
                var g = Launch(game, ["--frames", "1", "--data-dir", data, "--dump-ui", dump]);
                allMenus &= MenuShown(dump);
                // The bare window runs right after the game, so each ratio compares two
                // neighbouring launches under much the same machine load.
                var b = Launch(bench, ["startup-bare"]);
                menus.Add(g.Ms);
                bares.Add(b.Ms);
                ratios.Add(g.Ms / b.Ms);
                stages.Add(g.Stages);
            }
            var menu = Median(menus);
            var bare = Median(bares);
            string F(double v) => v.ToString("0", inv);
            Console.WriteLine($"startup: process start to the first drawn frame, {rounds} rounds, game and bare window in turn");
            Console.WriteLine($"  game, first launch (empty data folder): {F(first.Ms)} ms{(firstMenu ? "" : " - the main menu was NOT on screen")}");
            foreach (var s in first.Stages) Console.WriteLine($"      {s}");
            Console.WriteLine($"  game, later launches: median {F(menu)} ms (min {F(menus.Min())}, max {F(menus.Max())}){(allMenus ? ", the main menu on screen in the first frame every time" : " - the main menu was NOT always on screen in the first frame")}");
            // Shows the stages of the round whose time is the middle one: with 7 rounds the fourth
            // smallest, with an even count the upper of the two middle ones. This relies on menus
            // and stages sharing their round order.
            foreach (var s in stages[menus.IndexOf(menus.OrderBy(x => x).ElementAt(menus.Count / 2))]) Console.WriteLine($"      {s}");
            Console.WriteLine($"  bare window: median {F(bare)} ms (min {F(bares.Min())}, max {F(bares.Max())})");
            Console.WriteLine($"  ratio of the medians {(menu / bare).ToString("0.00", inv)}; pair by pair median {Median(ratios).ToString("0.00", inv)} (min {ratios.Min().ToString("0.00", inv)}, max {ratios.Max().ToString("0.00", inv)}); goal <= 2");
            Console.WriteLine($"RESULT startup menu_ms={F(menu)} bare_ms={F(bare)} ratio={(menu / bare).ToString("0.00", inv)}");
            // The exit code reflects only whether the menu was shown; missing the ratio goal does
            // not change it.
            return allMenus ? 0 : 1;
        }
        finally
        {
            try
            {
                // An IOException leaving this finally block would replace the result or the real
                // error, so a folder that cannot be deleted stays behind.
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bare yardstick: open the window as the game does, draw one frame, say so, close.</summary>
    public static int RunBare()
    {
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        // Printed after EndDrawing has presented the frame and before the window closes, so
        // closing is not timed. The milliseconds here are the child's own reckoning; Launch
        // measures by when the line arrives.
        Console.WriteLine($"startup {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms: {Drawn}");
        Raylib.CloseWindow();
        return 0;
    }

    private readonly record struct Launched(double Ms, string[] Stages);

    /// <summary>Starts a fresh process and times, from outside, the moment its first frame is drawn.</summary>
    private static Launched Launch(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["BLASTYARD_TRACE_STARTUP"] = "1";
        // Started before the process, so creating it and loading the .NET runtime are part of the
        // time.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // The error output is read and dropped; left unread, a full pipe could block the child
        // while this side waits on its standard output.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // NaN stands for "no frame seen yet", which both the loop and the check after it test.
        double drawn = double.NaN;
        var stages = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("startup ", StringComparison.Ordinal)) continue;
            // For example "startup 412 ms: first frame drawn" is kept as "412 ms: first frame
            // drawn".
            stages.Add(line["startup ".Length..]);
            if (line.EndsWith(Drawn, StringComparison.Ordinal) && double.IsNaN(drawn)) drawn = clock.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        if (double.IsNaN(drawn)) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited ({p.ExitCode}) without drawing a frame");
        return new Launched(drawn, stages.ToArray());
    }

    private static bool MenuShown(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The menu may be anywhere in the stack, not only on top; a dump without "stack" throws.
        return doc.RootElement.GetProperty("stack").EnumerateArray().Any(s => s.GetString() == "MainMenu");
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, because Run matches the caller's list to its stages by position.
        var s = xs.Order().ToArray();
        // With 7 values this is s[3]; with 4 it is the mean of s[1] and s[2].
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
