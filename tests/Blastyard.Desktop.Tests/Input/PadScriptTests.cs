/*
 * Checks the "pad" lines of input scripts, from single events up to a whole level won with them.
 * The small tests parse a few lines and look at the InputState's pad after each Apply. The long
 * one writes a script with StickTo, which steers the pointer by dead reckoning since the stick
 * sets a speed and not a place, then runs the game headless in this process and reads the result
 * from its UI dump.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blastyard.Desktop.Input;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests.Input;

public sealed class PadScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-pad-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The parse tests never create the folder, so it may be missing here.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Parse_PadLines_PlugThePadInPressItsButtonsAndMoveItsStickAndTrigger()
    {
        // Both events of frame 1 apply in file order, so the pad is connected before A goes down.
        // The lower-case "a" must release that same A: pad button names ignore case here.
        var script = InputScript.Parse("1 pad connect\n1 pad down A\n2 pad up a\n3 pad press DPadDown\n4 pad stick 0.5 -1\n5 pad trigger 1\n6 pad disconnect\n", "t.txt");
        var input = new InputState();
        var pad = input.Pad;
        script.Apply(1, input);
        Assert.True(pad.IsConnected && pad.IsHeld(GamepadButton.A));
        input.BeginFrame();
        script.Apply(2, input);
        Assert.True(pad.WasReleased(GamepadButton.A));
        input.BeginFrame();
        script.Apply(3, input);
        // "pad press" is a down and an up in a single frame, so the press shows although the
        // button is no longer held.
        Assert.True(pad.WasPressed(GamepadButton.DPadDown) && !pad.IsHeld(GamepadButton.DPadDown));
        script.Apply(4, input);
        script.Apply(5, input);
        Assert.Equal((new Vector2(0.5f, -1f), 1f, true), (pad.Stick, pad.RightTrigger, pad.WasTriggerPulled));
        script.Apply(6, input);
        Assert.Equal((false, Vector2.Zero, 0f), (pad.IsConnected, pad.Stick, pad.RightTrigger));
    }

    [Theory]
    [InlineData("5 pad", "t.txt:1: 'pad' takes 'pad connect'")]
    [InlineData("5 pad wiggle", "t.txt:1: unknown pad event 'wiggle'")]
    [InlineData("5 pad press", "t.txt:1: 'pad press' takes")]
    [InlineData("5 pad press Z", "t.txt:1: unknown pad button 'Z'")]
    [InlineData("5 pad press 3", "t.txt:1: unknown pad button '3'")]
    [InlineData("5 pad stick 1", "t.txt:1: 'pad stick' takes")]
    [InlineData("5 pad stick 1.5 0", "t.txt:1: '1.5' is outside -1 to 1")]
    [InlineData("5 pad trigger -0.5", "t.txt:1: '-0.5' is outside 0 to 1")]
    [InlineData("5 pad connect now", "t.txt:1: 'pad connect' takes")]
    public void Parse_MalformedPadLine_NamesTheLine(string line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "t.txt"));
        // Some cultures write negative numbers with U+2212 instead of the hyphen, so that sign is
        // mapped back before comparing.
        Assert.StartsWith(message, e.Message.Replace('\u2212', '-'), StringComparison.Ordinal);
    }

    /// <summary>Lines that push the stick fully toward a point for as many whole frames as get there, then let go.</summary>
    private static void StickTo(StringBuilder script, ref int frame, ref Vector2 at, Vector2 target)
    {
        // Distance covered in one frame at full tilt, for a view 960 high at 60 frames a second.
        // The frame count is rounded down: if this were 16, a way of 100 would take 6 frames and
        // stop 4 short.
        var perFrame = PadPointer.FullTiltSpeed * 960f / 60f;
        var way = target - at;
        var frames = (int)(way.Length() / perFrame);
        // Closer than one frame's travel counts as there. This also keeps a zero vector out of
        // Normalize, which would give NaN.
        if (frames == 0) return;
        var d = Vector2.Normalize(way);
        script.Append(CultureInfo.InvariantCulture, $"{frame} pad stick {d.X:F4} {d.Y:F4}\n{frame + frames} pad stick 0 0\n");
        // Advances by the way really covered, not to the target, so the rounding of one leg does
        // not add to the next.
        at += d * perFrame * frames;
        // The stick is let go at frame + frames, so the next free frame is one later.
        frame += frames + 1;
    }

    [Fact]
    public void Headless_LevelOnePlayedWithThePadAlone_IsCompleted()
    {
        var script = new StringBuilder("200 pad connect\n");
        var frame = 201;
        // The reckoning starts at the origin, so the targets are only met if the pad's pointer
        // starts there too.
        var at = Vector2.Zero;
        // START, then the house's walls left and right of its door and its upper band (and one more, for a
        // stock that has grown), each placed with A; X sets them off.
        foreach (var (target, settle) in new[] { (new Vector2(270, 762), 5), (new Vector2(130, 500), 40), (new Vector2(330, 500), 40), (new Vector2(230, 440), 40), (new Vector2(400, 470), 40) })
        {
            StickTo(script, ref frame, ref at, target);
            script.Append(CultureInfo.InvariantCulture, $"{frame} pad down A\n{frame + 1} pad up A\n");
            frame += settle;
        }
        script.Append(CultureInfo.InvariantCulture, $"{frame} pad press X\n");
        var file = Path.Combine(_dir, "pad.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(file, script.ToString());
        var dump = Path.Combine(_dir, "ui.json");

        // Main runs in this process, where earlier tests may have left static state of the game
        // behind.
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        // Leaves 900 frames after X for the collapse and the result.
        var code = Program.Main(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--frames", (frame + 900).ToString(CultureInfo.InvariantCulture),
            "--input", file, "--dump-ui", dump]);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var gameplay = doc.RootElement.GetProperty("gameplay");
        Assert.Equal("complete", gameplay.GetProperty("result").GetString());
        Assert.All(gameplay.GetProperty("stock").EnumerateArray(), n => Assert.Equal(0, n.GetInt32()));
        Assert.Equal(["CompleteMenu"], doc.RootElement.GetProperty("stack").EnumerateArray().Select(e => e.GetString()));
    }
}
