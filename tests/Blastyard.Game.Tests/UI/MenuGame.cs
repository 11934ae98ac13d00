using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI;

/// <summary>
/// The real game, headless, with the screens' root in place, driven through the screens as a player would:
/// presses land at the window position of the named element.
/// </summary>
internal sealed class MenuGame : IDisposable
{
    private MenuGame(GameTestHost host) => Host = host;

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public UIManager Manager => UIManager.I ?? throw new InvalidOperationException("No screen manager registered.");

    /// <summary>
    /// Starts the game as a debug build (the menus are walked with the debug buttons that end a level) and runs until
    /// the first level is in and the main menu shows; <paramref name="configure"/> sets the build's switches.
    /// </summary>
    public static MenuGame Start(Action<PelvarConfig>? configure = null, string? dataDirectory = null,
        RunningPlatform platform = RunningPlatform.Desktop, Action<GameEngine>? beforeStartup = null)
    {
        var host = GameTestHost.Start(dataDirectory, platform, e =>
        {
            GameBootstrap.DebugBuild = true;
            beforeStartup?.Invoke(e);
        });
        if (configure != null) configure(PelvarConfig.Instance!);
        var game = new MenuGame(host);
        // The first level arrives in the background; wait for it so every test starts from the same frame state.
        host.StepUntil(() => GameManager.Instance.Alive() && game.StackNames.SequenceEqual(["MainMenu"]), what: "level loaded, main menu shown");
        return game;
    }

    public string[] StackNames => Manager.Stack.Select(s => s.id!.ToString()).ToArray();

    public UiElementInfo Find(string name) => UiQuery.Find(Engine, name) ?? throw new Xunit.Sdk.XunitException(
        $"No visible UI element \"{name}\". Visible: {string.Join(", ", UiQuery.Elements(Engine).Select(e => e.Name).Distinct())}");

    public bool IsShown(string name) => UiQuery.Find(Engine, name) != null;

    /// <summary>Taps the middle of a visible element, then lets a few frames pass.</summary>
    public void Tap(string name)
    {
        Host.Tap(Find(name).Center);
        Host.Step(2);
    }

    public string? TextOf(string name) => Find(name).Text;

    /// <summary>A press at one point, a move in small steps to another, and a release there, a frame each.</summary>
    public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int steps = 6)
    {
        var input = Engine.Input;
        input.MovePointer(from);
        input.PressPointer();
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MovePointer(System.Numerics.Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Raises a game event as its raisers do.</summary>
    public void Raise(NotificationList list)
    {
        if (!list.IsEmpty) list.Raise();
        Host.Step();
    }

    public void AssertNoErrors() => Assert.Empty(Engine.CallInExceptions);

    public void Dispose() => Host.Dispose();
}
