/*
 * Checks the mouse axes of InputState: movement and wheel turns add up within a frame, and
 * BeginFrame sets them back to zero. An axis name it does not know throws an error listing the
 * known ones.
 */
using System.Numerics;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.Tests.Core;

public class InputAxesTests
{
    [Fact]
    public void MouseAxes_FromThisFramesMovement_ScaledWithUpAndAwayPositive()
    {
        var input = new InputState();
        input.MovePointer(new Vector2(100, 100));
        // Drops the jump to the starting point, so that only the moves below count.
        input.BeginFrame();

        input.MovePointer(new Vector2(130, 80));
        // The moves add up: x 30 + 10 = 40, y -20 + 10 = -10. Pointer y grows downwards, so the
        // axis turns the sign and gives +1.
        input.MovePointer(new Vector2(140, 90));
        input.ScrollWheel(-2);

        Assert.Equal(4f, input.GetAxis("Mouse X"), 5); // 40 px × 0.1
        Assert.Equal(1f, input.GetAxisRaw("Mouse Y"), 5); // 10 px up
        Assert.Equal(-2f, input.GetAxis("Mouse ScrollWheel"));

        // The scale is applied on reading, so the same 40 pixels now give 20.
        input.MouseAxisScale = 0.5f;
        Assert.Equal(20f, input.GetAxisRaw("Mouse X"), 5);
        input.BeginFrame();
        Assert.Equal((0f, 0f, 0f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), input.GetAxis("Mouse ScrollWheel")));
    }

    [Fact]
    public void UnknownAxis_ThrowsNamingTheAxesThereAre()
    {
        var e = Assert.Throws<ArgumentException>(() => new InputState().GetAxis("Horizontal"));

        Assert.Contains("\"Horizontal\" is not set up", e.Message);
        Assert.Contains("\"Mouse ScrollWheel\"", e.Message);
    }
}
