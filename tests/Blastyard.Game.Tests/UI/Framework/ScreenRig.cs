using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Framework;

/// <summary>
/// A bare engine with a root canvas and a screen manager, and small screen templates under "Screens":
/// A, B, C, Settings, MainMenu, Game (probe screens), Kept (kept cached), Held (holds its push open),
/// Other (another screen type), Broken (its set-up throws), NoCanvas, and Plain (no screen component).
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public ScreenRig(bool withScaler = true, Action<SceneObject>? designTime = null)
    {
        StaticState.Reset(typeof(UIManager).Assembly);
        ProbeScreen.Log.Clear();
        Engine = new GameEngine(new EngineOptions
        {
            EchoLog = false,
            ComponentAssemblies = [typeof(UIManager).Assembly, typeof(ScreenRig).Assembly],
        });
        foreach (var name in new[] { "A", "B", "C", "Settings", "MainMenu", "Game" })
            AddScreen(name, """{"type": "ProbeScreen"}""");
        AddScreen("Kept", """{"type": "ProbeScreen", "keepCached": true}""");
        AddScreen("Held", """{"type": "ProbeScreen", "finishPush": false}""");
        AddScreen("Other", """{"type": "OtherProbeScreen"}""");
        AddScreen("Broken", """{"type": "ProbeScreen", "failSetup": true}, {"type": "Image", "RaycastTarget": true}""");
        Engine.Resources.AddTemplate("Screens/Screen_NoCanvas", """{"root": {"name": "NoCanvas", "components": [{"type": "ProbeScreen"}]}}""");
        Engine.Resources.AddTemplate("Screens/Screen_Plain", """{"root": {"name": "Plain", "components": [{"type": "Canvas"}]}}""");

        var root = new SceneObject("RootCanvas");
        Canvas = root.AddComponent<Canvas>();
        if (withScaler) root.AddComponent<CanvasScaler>();
        designTime?.Invoke(root);

        var holder = new SceneObject("UI");
        holder.SetActive(false);
        Manager = holder.AddComponent<UIManager>();
        Manager.resourcePrefabDirectory = "Screens";
        Manager.rootCanvas = Canvas;
        holder.SetActive(true);
    }

    public GameEngine Engine { get; }

    public Canvas Canvas { get; }

    public UIManager Manager { get; }

    public static List<string> Log => ProbeScreen.Log;

    public void AddScreen(string name, string screenComponent) =>
        Engine.Resources.AddTemplate("Screens/Screen_" + name,
            "{\"root\": {\"name\": \"" + name + "\", \"components\": [{\"type\": \"Canvas\"}, " + screenComponent + "]}}");

    public static UIScreen.Id Id(string name) => new(name);

    public string[] StackNames => Manager.Stack.Select(s => s.id!.ToString()).ToArray();

    public ProbeScreen Top => (ProbeScreen)Manager.GetTopScreen()!;

    /// <summary>Pushes the screens in order (bottom first) and forgets the calls made so far.</summary>
    public void Build(params string[] bottomFirst)
    {
        foreach (var name in bottomFirst) Manager.QueuePush(Id(name));
        Log.Clear();
        Engine.Log.Clear();
    }

    public IEnumerable<string> Warnings => Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Engine.Dispose();
}
