/*
 * Plays the sandbox scene by stepping the engine directly and clicks in it through scripted input.
 * Each test gets its own engine, already started on the scene, with its data in a temporary
 * folder. Frames then moves it on in steps of a sixtieth of a second, and the test looks at the
 * tower's fragments, the barrels and the controller's count of blasts.
 */
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Sandbox;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Barrels;

namespace Blastyard.Desktop.Tests;

public sealed class SandboxTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-sandbox-{Guid.NewGuid():N}");
    private readonly GameEngine _engine;

    public SandboxTests()
    {
        _engine = HostSetup.CreateEngine(new DesktopOptions { DataDirectory = _dir }, new ManualClock(), multithreadedPhysics: false);
        _engine.Log.EchoToConsole = false;
        HostSetup.Start(_engine, "sandbox");
    }

    /// <summary>
    /// The engine is closed before its data folder is deleted; the check is there because deleting
    /// a folder that does not exist throws.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private void Frames(int n, InputScript? script = null)
    {
        for (var i = 0; i < n; i++)
        {
            // Input goes in under the number of the frame about to run: with FrameCount at 2, the
            // lines for frame 3 are applied, ready for the Step that follows.
            script?.Apply(_engine.Time.FrameCount + 1, _engine.Input);
            _engine.Step(1 / 60f);
        }
    }

    [Fact]
    public void Sandbox_Loads_ATowerOfAboutAThousandPiecesStandingStill()
    {
        Frames(30);
        var tower = _engine.Find("Tower")!.GetComponent<GeneratedBuilding>()!.Root!;
        Assert.InRange(tower.Fragments.Count, 900, 1200);
        Assert.DoesNotContain(tower.Fragments, f => f.IsActivated);
        Assert.Equal(4, _engine.FindObjectsOfType<ExplosiveBarrel>().Count(b => b.SceneObject.CompareTag("Barrel") && b.BarrelRigid is { IsActivated: false }));
        Assert.Empty(_engine.CallInExceptions);
    }

    [Fact]
    public void Click_OnTheTower_SetsOffABlastThatBreaksPiecesLoose()
    {
        var script = InputScript.Parse("3 down 270 560\n4 up 270 560", "click");
        Frames(60, script);
        var tower = _engine.Find("Tower")!.GetComponent<GeneratedBuilding>()!.Root!;
        Assert.True(_engine.FindObjectOfType<SandboxController>()!.Blasts >= 1);
        Assert.Contains(tower.Fragments, f => !f.IsAlive || f.IsActivated);
        Assert.True(_engine.Physics.AwakeBodyCount > 20);
        Assert.Empty(_engine.CallInExceptions);
    }

    [Fact]
    public void Click_NextToABarrel_SetsItOff()
    {
        var barrel = _engine.Find("Barrels/Barrel 4")!;
        var at = Camera.Main!.WorldToScreenPoint(barrel.Transform.Position);
        var script = InputScript.Parse($"3 down {(int)at.X} {(int)at.Y}\n4 up {(int)at.X} {(int)at.Y}", "click");

        Frames(10, script);

        Assert.False(barrel.IsAlive);
        Assert.Equal(1, _engine.FindObjectOfType<SandboxController>()!.Blasts);
        // Barrel 4 is gone, so at most three of the four remain; fewer are allowed, down to none,
        // in case its blast takes others with it.
        Assert.InRange(_engine.FindObjectsOfType<ExplosiveBarrel>().Count, 0, 3);
        Assert.Empty(_engine.CallInExceptions);
    }

    [Fact]
    public void Click_OnTheSky_SetsOffNothing()
    {
        var script = InputScript.Parse("3 down 270 40\n4 up 270 40", "click");
        Frames(10, script);
        Assert.Equal(0, _engine.FindObjectOfType<SandboxController>()!.Blasts);
        // Rules out a missing main camera as the reason for zero blasts.
        Assert.NotNull(Camera.Main);
    }
}
