/*
 * Turns the words of a script's "pad" line into a PadEvent and plays that event on a Gamepad.
 * ParsePad checks the word count, button name and number range up front and throws
 * InputScriptException prefixed with the caller's position text, so Apply does no checks of its
 * own. An event sets only the values its action reads; the rest keep their defaults, so Button is
 * A even on a stick event and means nothing there.
 */
using System.Numerics;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Input;

/// <summary>What a "pad" line of an input script does to the gamepad.</summary>
internal enum PadAction { Connect, Disconnect, Press, Down, Up, Stick, Trigger }

/// <summary>One scripted gamepad event: plugging it in or out, a button, the left stick or the right trigger.</summary>
internal sealed record PadEvent(PadAction Action, GamepadButton Button = GamepadButton.A, Vector2 Value = default)
{
    public void Apply(Gamepad pad)
    {
        switch (Action)
        {
            case PadAction.Connect: pad.SetConnected(true); break;
            case PadAction.Disconnect: pad.SetConnected(false); break;
            // Both edges go in within one call, so a script needs no later "pad up"; "pad down"
            // leaves the button held until one comes.
            case PadAction.Press:
                pad.Press(Button);
                pad.Release(Button);
                break;
            case PadAction.Down: pad.Press(Button); break;
            case PadAction.Up: pad.Release(Button); break;
            case PadAction.Stick: pad.SetStick(Value); break;
            case PadAction.Trigger: pad.SetRightTrigger(Value.X); break;
        }
    }
}

internal sealed partial class InputScript
{
    private const string PadForms =
        "'pad connect', 'pad disconnect', 'pad press BUTTON', 'pad down BUTTON', 'pad up BUTTON', 'pad stick X Y' (−1 to 1) or 'pad trigger V' (0 to 1)";

    /// <summary>"pad connect", "pad press A", "pad stick 0.5 -1", "pad trigger 1" and the like.</summary>
    private static PadEvent ParsePad(string[] p, string where, Func<string, float> number)
    {
        if (p.Length < 3) throw new InputScriptException($"{where}: 'pad' takes {PadForms}");
        // The first three words are fixed, with the action at p[2], so "pad stick 0.5 -1" has five
        // words and 5 - 3 = 2 arguments. Runs before p[3] or p[4] is read.
        void Args(int count)
        {
            if (p.Length - 3 != count) throw new InputScriptException($"{where}: 'pad {p[2]}' takes {PadForms}");
        }
        // Both bounds are allowed: -1 and 1 pass for the stick, 1.01 throws.
        float InRange(string s, float min, float max)
        {
            var v = number(s);
            if (v < min || v > max) throw new InputScriptException($"{where}: '{s}' is outside {min} to {max}");
            return v;
        }
        switch (p[2])
        {
            case "connect":
                Args(0);
                return new PadEvent(PadAction.Connect);
            case "disconnect":
                Args(0);
                return new PadEvent(PadAction.Disconnect);
            case "press" or "down" or "up":
                Args(1);
                // TryParse also accepts numbers, so a leading digit is refused to keep scripts to
                // button names. An empty word fails TryParse first, so p[3][0] is not reached.
                if (!Enum.TryParse<GamepadButton>(p[3], ignoreCase: true, out var button) || !Enum.IsDefined(button) || char.IsDigit(p[3][0]))
                    throw new InputScriptException($"{where}: unknown pad button '{p[3]}' (expected {string.Join(", ", Enum.GetNames<GamepadButton>())})");
                return new PadEvent(p[2] switch { "press" => PadAction.Press, "down" => PadAction.Down, _ => PadAction.Up }, button);
            case "stick":
                Args(2);
                return new PadEvent(PadAction.Stick, Value: new Vector2(InRange(p[3], -1f, 1f), InRange(p[4], -1f, 1f)));
            case "trigger":
                Args(1);
                // The trigger has one value, carried in X, where Apply reads it.
                return new PadEvent(PadAction.Trigger, Value: new Vector2(InRange(p[3], 0f, 1f), 0f));
            default:
                throw new InputScriptException($"{where}: unknown pad event '{p[2]}' (expected {PadForms})");
        }
    }
}
