using System.Numerics;
using Blastyard.Game.Gameplay;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay;

public class GameplayStateTests
{
    [Fact]
    public void Capture_FollowsTheLevel_TheBuildingStaysOnScreenWhilePiecesAreCounted()
    {
        using var level = GameplayScene.Build([2, 1, 0], pieces: 6);
        var bomb = level.Place(new Vector3(-1f, 0.5f, 0.49f))!;
        level.Game.StepSeconds(0.6f);

        var state = GameplayState.Capture(level.Engine)!;
        Assert.Equal(6, state.Pieces);
        Assert.Equal([1, 1, 0], state.Stock);
        var screen = Engine.Rendering.Camera.Main!.WorldToScreenPoint(bomb.Transform.Position);
        Assert.Equal(new Vector2(screen.X, screen.Y), Assert.Single(state.Placed));
        var whole = state.Building!.Value;

        // Counting takes pieces out of the root's own list; the rectangle shrinks to those still standing.
        // "moved" comes from the poses alone: these three are counted, but none has left its place.
        for (var i = 0; i < 3; i++)
        {
            level.Pieces[i].Activate(checkConnectivity: false);
            level.Demolition.CheckIfFragmentIsActivated(level.Pieces[i]);
        }
        var half = GameplayState.Capture(level.Engine)!;
        Assert.Equal(3, half.Counted);
        Assert.Equal(0, half.Moved);
        Assert.True(half.Building!.Value.Width < whole.Width);
        foreach (var p in level.Pieces) p.Activate(checkConnectivity: false);
        Assert.Equal(whole, GameplayState.Capture(level.Engine)!.Building);
        Assert.Null(GameplayState.Capture(level.Engine)!.Result);

        PelvarObserver.OnGameComplete.Raise();
        Assert.Equal("complete", GameplayState.Capture(level.Engine)!.Result);

        // After the result nothing more is counted, but what is gone still shows as come down.
        Engine.Core.Component.Destroy(level.Pieces[5].SceneObject);
        level.Game.Step();
        var after = GameplayState.Capture(level.Engine)!;
        Assert.Equal(3, after.Counted);
        Assert.Equal(1, after.Moved);
    }
}
