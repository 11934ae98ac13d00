using Blastyard.Engine.Core;

namespace Blastyard.Desktop;

/// <summary>
/// Points where the audio output and the UI drawing plug into the host. Each is a partial method: the part of the
/// desktop that owns it implements it in its own folder (Audio/, UI/); left out, the call vanishes.
/// </summary>
internal static partial class DesktopHooks
{
    /// <summary>After the engine is made, before the first frame (headless too): the UI can install its dump providers here.</summary>
    public static void EngineCreated(GameEngine engine) => OnEngineCreated(engine);

    /// <summary>The window is open and GL is ready; not called with --mute for audio.</summary>
    public static void AudioOpen(GameEngine engine) => OnAudioOpen(engine);

    public static void AudioClose(GameEngine engine) => OnAudioClose(engine);

    /// <summary>Before the window opens: work that needs no window can start on worker threads.</summary>
    public static void WindowOpening(string dataDirectory)
    {
        OnWindowOpeningUi();
        OnWindowOpeningAudio(dataDirectory);
    }

    /// <summary>The window is open: load fonts and textures for the UI.</summary>
    public static void UiLoad(GameEngine engine) => OnUiLoad(engine);

    /// <summary>Every frame, after the 3D pass, inside the frame's drawing.</summary>
    public static void UiDraw(GameEngine engine) => OnUiDraw(engine);

    public static void UiUnload(GameEngine engine) => OnUiUnload(engine);

    static partial void OnEngineCreated(GameEngine engine);

    // Audio hook: the Raylib audio backend is created here (engine.Audio gets a RaylibAudioBackend).
    static partial void OnAudioOpen(GameEngine engine);

    static partial void OnAudioClose(GameEngine engine);

    static partial void OnWindowOpeningUi();

    static partial void OnWindowOpeningAudio(string dataDirectory);

    static partial void OnUiLoad(GameEngine engine);

    // UI hook: UiRenderer.Draw(engine) goes here.
    static partial void OnUiDraw(GameEngine engine);

    static partial void OnUiUnload(GameEngine engine);
}
