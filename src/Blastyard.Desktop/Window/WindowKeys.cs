using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Window;

/// <summary>The keys the window itself answers, before the game sees the frame.</summary>
internal static class WindowKeys
{
    /// <summary>F11, or Enter with Alt held: switch between the window and full screen.</summary>
    public static bool TogglesFullScreen(InputState input) =>
        input.WasKeyPressed(Key.F11)
        || (input.WasKeyPressed(Key.Enter) && (input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt)));
}
