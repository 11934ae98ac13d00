using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Desktop;

// The UI's part of the host: the dump at start-up (the game registers the sprites), the renderer while the window is open.
internal static partial class DesktopHooks
{
    private static UI.UiRenderer? _uiRenderer;

    static partial void OnEngineCreated(GameEngine engine)
    {
        UiDump.StackProvider = e => e.UI.ScreenStackProvider?.Invoke() ?? [];
        UiDump.ElementsProvider = e => UiQuery.Elements(e).Select(x =>
            new UiDumpElement(x.Path, x.Name, x.Rect.X, x.Rect.Y, x.Rect.Width, x.Rect.Height, x.Text, x.Interactable));
    }

    static partial void OnWindowOpeningUi()
    {
        UI.UiRenderer.PrepareFonts();
        _ = Game.UI.Icons.GameIcons.PrepareInBackground();
    }

    static partial void OnUiLoad(GameEngine engine)
    {
        _uiRenderer = new UI.UiRenderer();
        _uiRenderer.Load();
    }

    static partial void OnUiDraw(GameEngine engine) => _uiRenderer?.Draw(engine);

    static partial void OnUiUnload(GameEngine engine)
    {
        _uiRenderer?.Unload();
        _uiRenderer = null;
    }
}
