using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Tests.UI;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.Tests.Camera;

/// <summary>
/// At the result the camera frames what is on the lot, standing and fallen: with little left standing the player still
/// sees the rubble of what came down, not a close-up of the last few pieces.
/// </summary>
public class ResultFramingTests
{
    [Theory]
    [InlineData("Complete")]
    [InlineData("Fail")]
    public void LittleLeftStanding_TheResultFramesTheRubbleToo(string result)
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        var demolition = DemolitionManager.Instance!;
        var start = demolition.StartBox;
        var pieces = demolition.Pieces.OrderBy(p => p.Transform.Position.Y).ToList();
        // The four lowest pieces still stand; the rest lie on the lawn either side of the foot, as far out as a
        // falling wall would land them, held where they lie.
        var fallen = pieces.Skip(4).ToList();
        var reach = start.Size.Y * 0.9f;
        for (var i = 0; i < fallen.Count; i++)
        {
            var piece = fallen[i];
            piece.Activate(checkConnectivity: false);
            piece.GetComponent<RigidBody>()!.IsKinematic = true;
            var side = i % 2 == 0 ? -1f : 1f;
            var along = (i / 2) / (float)Math.Max(1, fallen.Count / 2 - 1);
            var x = side < 0 ? start.Min.X - along * reach : start.Max.X + along * reach;
            piece.Transform.Position = new Vector3(x, start.Min.Y + 0.3f, start.Center.Z + (along - 0.5f) * start.Size.Z);
        }
        game.Host.Step(2);

        game.Tap($"Button_DebugGame{result}");
        game.Host.StepSeconds(2f);

        var camera = Engine.Rendering.Camera.Main!;
        var frame = BuildingFrame.Current!.Rect;
        var rubble = ScreenBox.Of(camera, fallen.Select(p => DemolitionManager.BoxOf(p)!.Value))!.Value;
        const float slack = 2f;
        Assert.True(rubble.X >= frame.X - slack && rubble.Y >= frame.Y - slack
                    && rubble.X + rubble.Width <= frame.X + frame.Width + slack && rubble.Y + rubble.Height <= frame.Y + frame.Height + slack,
            $"the rubble [{rubble.X:0}, {rubble.Y:0}, {rubble.Width:0}, {rubble.Height:0}] leaves the result's frame [{frame.X:0}, {frame.Y:0}, {frame.Width:0}, {frame.Height:0}]");
        // Framed, not shrunk to a speck: the rubble spans the frame one way or the other.
        Assert.True(rubble.Width > frame.Width * 0.6f || rubble.Height > frame.Height * 0.6f,
            $"the rubble [{rubble.Width:0}×{rubble.Height:0}] is small in the frame [{frame.Width:0}×{frame.Height:0}]");
    }

    [Theory]
    [InlineData("standing where it stood", 0f, 0f, 0f, true)]
    [InlineData("fallen beside the foot, a height out", 9f, 0.2f, 0f, true)]
    [InlineData("fallen behind the building", 0f, 0.2f, -9f, true)]
    [InlineData("slid far across the lawn", 30f, 0.2f, 0f, false)]
    [InlineData("flung high over the top", 0f, 40f, 0f, false)]
    [InlineData("fallen off the edge of the ground", 5f, -6f, 0f, false)]
    public void Lot_HoldsTheRubbleAndLeavesOutTheDebris(string what, float x, float y, float z, bool onTheLot)
    {
        // A building 4 m wide and deep, 8 m high, standing on the ground at the origin.
        var lot = BuildingLot.Around(new Bounds(new Vector3(-2, 0, -2), new Vector3(2, 8, 2)));
        Assert.True(onTheLot == lot.Contains(new Vector3(x, y, z)), what);
    }
}
