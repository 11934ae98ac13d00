/*
 * Follows the tap marker through its life by reading its scale, where zero means hidden. The scale
 * set before the component is added, 0.8 here, is the full size to which each new placement
 * returns. From there it shrinks to nothing within two seconds unless it is restarted or hidden.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay.Placement;

public class TapIndicatorTests
{
    [Fact]
    public void Marker_HiddenAtFirst_PopsUpAtFullSize_ThenShrinksAwayOverTwoSeconds_AndHidesAtOnceWhenAsked()
    {
        using var game = GameTestHost.Create();
        var marker = new SceneObject("marker");
        marker.Transform.LocalScale = new Vector3(0.8f);
        var indicator = marker.AddComponent<TapIndicator>();
        game.Step();
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);

        indicator.SelectNewLocation();
        Assert.Equal(new Vector3(0.8f), marker.Transform.LocalScale);
        game.Step(2);
        Assert.Equal(0.8f, marker.Transform.LocalScale.X, 3);
        game.StepSeconds(1f);
        Assert.InRange(marker.Transform.LocalScale.X, 0.01f, 0.79f);
        // A new placement cuts the old shrink short and starts from full size again.
        indicator.SelectNewLocation();
        Assert.Equal(new Vector3(0.8f), marker.Transform.LocalScale);
        // Just over two seconds after the restart, so the whole shrink has run.
        game.StepSeconds(2.1f);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);

        indicator.SelectNewLocation();
        game.StepSeconds(0.5f);
        indicator.HideTapIndicator();
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);
        // Hiding in mid-shrink must also end the shrink; if it ran on, it would bring the marker
        // back.
        game.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);
    }
}
