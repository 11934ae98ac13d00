/*
 * Compares one level drawn with and without merged scenery, in speed and in pixels. Run opens the
 * window, and Measure loads the level twice into two engines that stay alive side by side. It
 * times frames of both in turn, then takes one picture of each and compares them. The engines are
 * stepped just once, while loading, so every later frame draws an unchanged scene and the merge is
 * the intended difference between the sides.
 */
using System.Diagnostics;
using System.Globalization;
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Game.Tools;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blastyard.Bench;

/// <summary>
/// Draw calls and frame time of a level with its scenery drawn object by object (the merge switched off) against
/// the same level with the scenery merged, through the game's renderer from the level's own camera, and the
/// screenshots of both with how many pixels differ.
/// </summary>
public static class SceneryBenchmark
{
    /// <summary>
    /// Drawn untimed after each change of side, so the cost of switching engines stays out of the
    /// times.
    /// </summary>
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 150;
    private const int Rounds = 4;

    public static int Run(string[] args)
    {
        var level = "Level09";
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            // An option without its value falls through to the usage, and the run ends with 2
            // before a window opens.
            if (args[i] == "--level" && i + 1 < args.Length) level = args[++i];
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine("usage: Blastyard.Bench scenery [--level NAME] [--shots DIR]");
                return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Blastyard scenery benchmark");
        // Zero lifts the frame rate limit; with a limit, the times would include waiting.
        Raylib.SetTargetFPS(0);
        try
        {
            // Measure disposes the renderers before it returns or throws, so the window and its
            // graphics context are still there when they are released.
            return Measure(level, shots);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One of the two compared versions, with the frame times it gathers over all rounds: 4 * 150 =
    /// 600 values.
    /// </summary>
    private sealed class Side(string name, GameEngine engine, SceneRenderer renderer, int sceneryRenderers)
    {
        public readonly string Name = name;
        public readonly GameEngine Engine = engine;
        public readonly SceneRenderer Renderer = renderer;
        public readonly int SceneryRenderers = sceneryRenderers;
        public readonly List<double> Times = new();
    }

    private static int Measure(string level, string? shots)
    {
        // A fresh folder under the temp path keeps the run away from a player's own data; both
        // engines share it, and it is deleted at the end.
        var data = Path.Combine(Path.GetTempPath(), "blastyard-bench-" + Guid.NewGuid().ToString("N"));
        // The order matters: index 0 is the unmerged side and index 1 the merged one in the
        // comparison and the result line.
        var sides = new[] { Load("before", level, merge: false, data), Load("after", level, merge: true, data) };
        try
        {
            // The sides take turns in each round, so a slow drift in the machine's speed falls on
            // both and not just on the second.
            for (var round = 0; round < Rounds; round++)
                foreach (var side in sides)
                {
                    for (var i = 0; i < WarmupFrames; i++) Frame(side);
                    var watch = new Stopwatch();
                    for (var i = 0; i < MeasuredFrames; i++)
                    {
                        watch.Restart();
                        Frame(side);
                        side.Times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }

            // Taken after the timing, so that reading back and saving don't touch the measured
            // frames.
            var pictures = sides.Select(s => Picture(s, shots)).ToArray();
            var (differing, largest) = Compare(pictures[0], pictures[1]);
            Console.WriteLine($"scenery: {level}, 540×960, the level's own camera, {Rounds} rounds of {MeasuredFrames} frames each side, sun shadows as in the game");
            foreach (var s in sides)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {s.Name,-6} scenery renderers drawn {s.SceneryRenderers,4}   draw calls {s.Renderer.DrawCalls,3}   instances {s.Renderer.DrawnInstances,5}   frame median {Median(s.Times):F2} ms  p99 {Percentile(s.Times, 0.99):F2} ms"));
            var saved = shots != null ? $"; saved in {shots}" : "";
            Console.WriteLine($"  pictures: {differing} of {540 * 960} pixels differ, by at most {largest} of 255 in a channel{saved}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RESULT scenery level={level} draws_before={sides[0].Renderer.DrawCalls} draws_after={sides[1].Renderer.DrawCalls} ms_before={Median(sides[0].Times):F2} ms_after={Median(sides[1].Times):F2} pixels_differing={differing}"));
            return 0;
        }
        finally
        {
            foreach (var s in sides)
            {
                s.Renderer.Dispose();
                s.Engine.Dispose();
            }
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static Side Load(string name, string level, bool merge, string data)
    {
        var engine = HostSetup.CreateEngine(new DesktopOptions { DataDirectory = data }, new ManualClock(), multithreadedPhysics: false);
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Scenes.LoadNow(HostSetup.FindScene(engine, level));
        var merges = engine.FindObjectsOfType<SceneryMerge>();
        // Without a merge both sides would be the same, and the comparison would mean nothing.
        if (merges.Count == 0) throw new InvalidOperationException($"{level} has no scenery merge to compare");
        // Switched off before its first frame, the merge never runs and the scenery stays object by object.
        if (!merge) foreach (var m in merges) m.Enabled = false;
        engine.Step(1 / 60f);
        // Has to follow the step, in which the merge runs. Counts the source renderers still
        // enabled, plus one for each merge on the merged side: 3 left over from 120 and 1 merge
        // give 4.
        var drawn = merges.Sum(m => m.Sources().Count(r => r.Enabled)) + (merge ? merges.Count : 0);
        return new Side(name, engine, new SceneRenderer(), drawn);
    }

    private static void Frame(Side side)
    {
        // Two engines live in this process, so the one to be drawn is made current before each
        // frame.
        side.Engine.MakeCurrent();
        Raylib.BeginDrawing();
        side.Renderer.Draw(side.Engine);
        Raylib.EndDrawing();
    }

    /// <summary>Draws one more frame and reads it back (and saves it when asked).</summary>
    private static Color[] Picture(Side side, string? dir)
    {
        side.Engine.MakeCurrent();
        Raylib.BeginDrawing();
        side.Renderer.Draw(side.Engine);
        // raylib collects drawing in a batch; it must be flushed, or what is still waiting would
        // be missing from the picture. The read also comes before EndDrawing, which swaps the
        // buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
                Raylib.ExportImage(image, Path.Combine(Path.GetFullPath(dir), $"scenery-{side.Name}.png"));
            }
            unsafe
            {
                var colors = Raylib.LoadImageColors(image);
                // The colours lie in native memory that is freed on the next line, so they are
                // copied to a managed array first.
                var copy = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
                Raylib.UnloadImageColors(colors);
                return copy;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts a pixel once if any of red, green or blue differs, and keeps the largest gap in one
    /// channel; alpha is ignored. (10, 20, 30) against (12, 20, 25) is one pixel with a gap of 5.
    /// </summary>
    private static (int Differing, int Largest) Compare(Color[] a, Color[] b)
    {
        var differing = 0;
        var largest = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            var d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest);
    }

    private static double Median(List<double> t) => Percentile(t, 0.5);

    private static double Percentile(List<double> t, double p)
    {
        var sorted = t.Order().ToArray();
        // The nearest rank: of 600 values, p 0.5 gives index 299 and p 0.99 gives index 593. The
        // list must not be empty.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
