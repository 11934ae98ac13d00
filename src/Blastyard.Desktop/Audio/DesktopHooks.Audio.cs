using Blastyard.Desktop.Audio;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Desktop;

internal static partial class DesktopHooks
{
    static partial void OnAudioOpen(GameEngine engine)
    {
        // The sound bank takes a moment to make; start it now so the first scene's clips are ready sooner.
        _ = GameSounds.PrepareInBackground();
        engine.Audio.Backend = RaylibAudioBackend.TryCreate(engine.Log);
    }

    // Swapping in the silent backend disposes the Raylib one, which closes the device while the window still exists.
    static partial void OnAudioClose(GameEngine engine) => engine.Audio.Backend = new HeadlessAudioBackend();
}
