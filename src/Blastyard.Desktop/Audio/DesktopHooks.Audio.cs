using Blastyard.Desktop.Audio;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Desktop;

internal static partial class DesktopHooks
{
    // The sound bank takes a moment to make, or to read back from the data folder: start it before the window opens,
    // so the start-up scene finds its clips ready (muted too: the scenes still name them).
    static partial void OnWindowOpeningAudio(string dataDirectory)
    {
        GameSounds.StoreIn(Path.Combine(dataDirectory, "Sounds"));
        _ = GameSounds.PrepareInBackground();
    }

    static partial void OnAudioOpen(GameEngine engine) => engine.Audio.Backend = RaylibAudioBackend.TryCreate(engine.Log);

    // Swapping in the silent backend disposes the Raylib one, which closes the device while the window still exists.
    static partial void OnAudioClose(GameEngine engine) => engine.Audio.Backend = new HeadlessAudioBackend();
}
