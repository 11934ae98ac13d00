/*
 * Drives the sandbox scene in a headless engine and checks what clicks and the R key do to its
 * tower and barrels. xUnit makes a new instance of the class for each test, so the constructor
 * supplies a host with the scene loaded and Dispose ends it. A test sends input through the host,
 * which also steps the frames, then looks objects up in the engine and reads their state.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using MainCamera = Blastyard.Engine.Rendering.Camera;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Sandbox;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay.Sandbox;

/// <summary>The physics sandbox as the game loads it, with no window: a tower, four barrels and click-to-blast.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly GameTestHost _game;

    public SandboxTests()
    {
        // Create, unlike Start, loads no start-up scene, so the sandbox is added to the scene list
        // and loaded by the index AddScene returns.
        _game = GameTestHost.Create();
        var engine = _game.Engine;
        engine.Scenes.LoadNow(engine.Scenes.AddScene("Scenes/Sandbox.scene.json"));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on every read, so after a reload it gives the count of the new controller and not
    /// of the old one.
    /// </summary>
    private int Blasts => _game.Engine.FindObjectOfType<SandboxController>()!.Blasts;

    /// <summary>A press and a release at a window point on frames 3 and 4, then frames up to <paramref name="frames"/>.</summary>
    private void ClickThenRun(Vector2 at, int frames)
    {
        // Two frames here and two inside Tap make the four subtracted below: for 60 frames, 56
        // follow the click.
        _game.Step(2);
        _game.Tap(at);
        _game.Step(frames - 4);
    }

    [Fact]
    public void Sandbox_Loads_ATowerOfAboutAThousandPiecesStandingStill()
    {
        _game.Step(30);
        var tower = _game.Engine.Find("Tower")!.GetComponent<GeneratedBuilding>()!.Root!;
        Assert.InRange(tower.Fragments.Count, 900, 1200);
        Assert.DoesNotContain(tower.Fragments, f => f.IsActivated);
        Assert.Equal(4, _game.Engine.FindObjectsOfType<ExplosiveBarrel>().Count(b => b.SceneObject.CompareTag("Barrel") && b.BarrelRigid is { IsActivated: false }));
        Assert.Empty(_game.Engine.CallInExceptions);
    }

    [Fact]
    public void Click_OnTheTower_SetsOffABlastThatBreaksPiecesLoose()
    {
        ClickThenRun(new Vector2(270, 560), 60);
        var tower = _game.Engine.Find("Tower")!.GetComponent<GeneratedBuilding>()!.Root!;
        Assert.True(Blasts >= 1);
        Assert.Contains(tower.Fragments, f => !f.IsAlive || f.IsActivated);
        Assert.True(_game.Engine.Physics.AwakeBodyCount > 20);
        Assert.Empty(_game.Engine.CallInExceptions);
    }

    [Fact]
    public void Click_NextToABarrel_SetsItOff()
    {
        var barrel = _game.Engine.Find("Barrels/Barrel 4")!;
        // Projected before the click, while the barrel still exists; the casts cut the point to
        // whole pixels.
        var at = MainCamera.Main!.WorldToScreenPoint(barrel.Transform.Position);

        ClickThenRun(new Vector2((int)at.X, (int)at.Y), 10);

        Assert.False(barrel.IsAlive);
        Assert.Equal(1, Blasts);
        Assert.InRange(_game.Engine.FindObjectsOfType<ExplosiveBarrel>().Count, 0, 3);
        Assert.Empty(_game.Engine.CallInExceptions);
    }

    [Fact]
    public void Click_OnTheSky_SetsOffNothing()
    {
        ClickThenRun(new Vector2(270, 40), 10);
        Assert.Equal(0, Blasts);
        Assert.NotNull(MainCamera.Main);
    }

    [Fact]
    public void R_BuildsTheSandboxAgain_StandingStill()
    {
        ClickThenRun(new Vector2(270, 560), 30);
        // Shows there was damage to undo, without which the checks after R would prove nothing.
        Assert.True(Blasts >= 1);

        _game.PressKey(Key.R);
        _game.Step(5);

        // The tower is looked up after the reload, since the pieces to judge are those of the
        // rebuilt scene.
        var tower = _game.Engine.Find("Tower")!.GetComponent<GeneratedBuilding>()!.Root!;
        Assert.DoesNotContain(tower.Fragments, f => !f.IsAlive || f.IsActivated);
        Assert.Equal(0, Blasts);
        // The frame counters ask the game for the sandbox that runs: after a reload, the new one.
        Assert.Same(_game.Engine.FindObjectOfType<SandboxController>(), SandboxController.Running);
    }
}
