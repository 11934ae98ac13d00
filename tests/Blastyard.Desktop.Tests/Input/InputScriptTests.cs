/*
 * Checks the text scripts that drive the game's pointer and keyboard. InputScript.Parse turns
 * lines of "frame event arguments" into ScriptEvents, and Apply plays the events of one frame
 * number into an InputState, which the tests then question for held states and edges. A caller
 * steps through the frames itself, with BeginFrame on the input between them. The last test goes
 * through Program.Main instead, to see that a script error ends the run with its own exit code.
 */
using System.Numerics;
using Blastyard.Desktop.Input;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_EventsCommentsAndBlankLines_KeepsTheEventsInOrder()
    {
        // Comment and blank lines yield no event, and a trailing comment is cut off. Four fields
        // are enough for a left-button event: "17 up 100 200 left" gives the same event as a line
        // naming no button. The move and the down of frame 10 must stay in file order.
        var s = InputScript.Parse("""
            # open the settings, then click the middle
            3 key Escape

            10 move 270.5 480   # hover first
            10 down 270 480
            12 up 270 480
            14 down 100 200 right
            15 up 110 200 right
            16 down 100 200 middle
            17 up 100 200 left
            20 wheel -1
            """, "t.txt");
        Assert.Equal(
        [
            new ScriptEvent(3, ScriptEventKind.Key, Key: Key.Escape),
            new ScriptEvent(10, ScriptEventKind.Move, new Vector2(270.5f, 480)),
            new ScriptEvent(10, ScriptEventKind.Down, new Vector2(270, 480)),
            new ScriptEvent(12, ScriptEventKind.Up, new Vector2(270, 480)),
            new ScriptEvent(14, ScriptEventKind.Down, new Vector2(100, 200), Button: PointerButton.Right),
            new ScriptEvent(15, ScriptEventKind.Up, new Vector2(110, 200), Button: PointerButton.Right),
            new ScriptEvent(16, ScriptEventKind.Down, new Vector2(100, 200), Button: PointerButton.Middle),
            new ScriptEvent(17, ScriptEventKind.Up, new Vector2(100, 200)),
            new ScriptEvent(20, ScriptEventKind.Wheel, Wheel: -1),
        ], s.Events);
        Assert.Equal(20, s.LastFrame);
    }

    [Theory]
    [InlineData("0 down 1 2", "t.txt:2: the frame must be a whole number of at least 1, not '0'")]
    [InlineData("x down 1 2", "t.txt:2: the frame must be")]
    [InlineData("5", "t.txt:2: an event is missing")]
    [InlineData("5 click 1 2", "t.txt:2: unknown event 'click'")]
    [InlineData("5 down 1", "t.txt:2: 'down' takes two numbers")]
    [InlineData("5 up 1 2 right 3", "t.txt:2: 'up' takes two numbers")]
    [InlineData("5 down 1 2 Right", "t.txt:2: unknown button 'Right'")]
    [InlineData("5 move 1 y", "t.txt:2: 'y' is not a number")]
    [InlineData("5 key Esc", "t.txt:2: unknown key 'Esc'")]
    [InlineData("5 key 3", "t.txt:2: unknown key '3'")]
    [InlineData("5 key None", "t.txt:2: unknown key 'None'")]
    [InlineData("5 wheel", "t.txt:2: 'wheel' takes one number")]
    [InlineData("5 keydown", "t.txt:2: 'keydown' takes a key name, e.g. 'keydown LeftControl'")]
    [InlineData("5 keyup Ctrl", "t.txt:2: unknown key 'Ctrl'")]
    public void Parse_MalformedLine_NamesTheLine(string line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 move 0 0\n" + line, "t.txt"));
        // The expected text may be only the start of the message, so the message is cut to that
        // length. Math.Min keeps the range valid when the message is the shorter one, and the
        // assertion then shows both texts.
        Assert.Equal(message, e.Message[..Math.Min(e.Message.Length, message.Length)]);
    }

    [Fact]
    public void Apply_PressAndReleaseInOneFrame_KeepsBothEdges()
    {
        var s = InputScript.Parse("2 down 100 200\n2 up 100 200\n2 key Enter\n2 down 100 200 right", "t");
        var input = new InputState();
        // The script has nothing for frame 1, so this must leave the input without a press.
        s.Apply(1, input);
        Assert.False(input.WasPressed(PointerButton.Left));
        s.Apply(2, input);
        Assert.True(input.WasPressed(PointerButton.Left));
        Assert.True(input.WasReleased(PointerButton.Left));
        Assert.False(input.IsHeld(PointerButton.Left));
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
        Assert.True(input.WasKeyPressed(Key.Enter));
        Assert.True(input.WasKeyReleased(Key.Enter));
        // The right button has a down and no up in the script, so unlike the left one it stays
        // held.
        Assert.True(input.IsHeld(PointerButton.Right));
    }

    [Fact]
    public void Apply_KeyDownThenKeyUp_HoldsTheKeyInBetween_ForAChordWithAnotherKey()
    {
        var s = InputScript.Parse("2 keydown LeftControl\n3 key Z\n4 keyup LeftControl", "t");
        var input = new InputState();
        s.Apply(2, input);
        Assert.True(input.WasKeyPressed(Key.LeftControl));
        input.BeginFrame();
        s.Apply(3, input);
        // Frame 3 has only the Z event, so LeftControl is held here only because its state from
        // frame 2 outlives BeginFrame.
        Assert.True(input.IsKeyHeld(Key.LeftControl));
        Assert.True(input.WasKeyPressed(Key.Z));
        input.BeginFrame();
        s.Apply(4, input);
        Assert.False(input.IsKeyHeld(Key.LeftControl));
        Assert.True(input.WasKeyReleased(Key.LeftControl));
    }

    [Fact]
    public void Main_MalformedScript_StopsBeforeTheFirstFrameWithCode2()
    {
        var file = Path.Combine(Path.GetTempPath(), $"blastyard-bad-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "1 down 1 1\n2 jump\n");
        try
        {
            var err = new StringWriter();
            var old = Console.Error;
            // Console.Error belongs to the whole process: it is swapped only around Main and put
            // back in the finally, even if Main throws.
            Console.SetError(err);
            int code;
            try { code = Program.Main(["--headless", "--frames", "3", "--input", file]); }
            finally { Console.SetError(old); }
            Assert.Equal(2, code);
            Assert.Contains(":2: unknown event 'jump'", err.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
