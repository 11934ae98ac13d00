/*
 * Checks the tweens that move, scale, turn, punch and jump a transform, by running an engine in
 * fixed frames and reading the transform back. A test sets a starting pose, starts a tween, then
 * advances time with Run, or with Sample when the path matters as well as the end. The tween needs
 * those frames to move, so the order is pose, tween, frames, asserts. Rotations and a world
 * position under a parent are compared with a tolerance, since they pass through arithmetic on the
 * way back.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Tweening;

public sealed class TransformTweensTests : TweenTestBase
{
    private readonly Transform _t;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the transform and its engine start fresh
    /// and no tween carries over.
    /// </summary>
    public TransformTweensTests() => _t = new SceneObject("widget").Transform;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void TweenPunchScale_SwingsVibratoTimesWithinElasticityAndEndsExactlyAtStart(float elasticity)
    {
        var start = new Vector3(0.8f, 1.3f, 1f);
        _t.LocalScale = start;
        _t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 10, elasticity: elasticity).SetEase(Ease.Linear);

        // 600 frames cover ten half-swings, about 60 frames each, which is dense enough to catch
        // the top of the first swing.
        var offsets = Sample(1f, 1f / 600f, () => _t.LocalScale.X - start.X);

        Assert.Equal(start, _t.LocalScale);
        Assert.InRange(offsets.Max(), 0.4f, 0.5f); // first swing nearly the whole punch
        // Swings to the far side are scaled by elasticity: at 0.5 the lowest offset lies between
        // -0.25 and -0.2, and at 0 it must be zero within 1e-6.
        Assert.InRange(offsets.Min(), -0.5f * elasticity - 1e-6f, -0.4f * elasticity + 1e-6f);
        if (elasticity > 0f)
        {
            // Ten half-swings alternate sides: nine crossings of the start on the way.
            var sides = offsets.Where(o => MathF.Abs(o) > 1e-4f).Select(MathF.Sign).ToList();
            // Samples close to zero were dropped above because a sign of 0, as at the exact end,
            // would count as an extra change of side.
            Assert.Equal(9, sides.Zip(sides.Skip(1)).Count(p => p.First != p.Second));
        }
    }

    [Fact]
    public void TweenPunchRotation_TurnsAwayAndEndsAtStartRotation()
    {
        _t.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var start = _t.LocalRotation;

        _t.TweenPunchRotation(new Vector3(5f), 0.5f);

        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // used: 1 means back at the start, less means turned away.
        var closeness = Sample(0.5f, 1f / 240f, () => MathF.Abs(Quaternion.Dot(_t.LocalRotation, start)));

        Assert.True(closeness.Min() < 0.9999f);
        Assert.Equal(1f, closeness[^1], 6);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TweenJump_ArcsToJumpPowerAndLandsExactly(int jumps)
    {
        _t.Position = new Vector3(0f, 1f, 0f);
        var end = new Vector3(4f, 1f, -2f);
        _t.TweenJump(end, jumpPower: 2.5f, jumps: jumps, duration: 0.5f);

        var heights = Sample(0.5f, 1f / 960f, () => _t.Position.Y);

        Assert.Equal(end, _t.Position);
        // The arc adds jumpPower to the height of the path, which is level here: 1 + 2.5 = 3.5.
        Assert.Equal(3.5f, heights.Max(), 2);
        // Strictly above the left neighbour but only at least equal to the right one, so a flat
        // top of two equal samples counts as one peak.
        var peaks = Enumerable.Range(1, heights.Count - 2).Count(i => heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]);
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void TweenJump_ReturnJumpStartedMidFlight_WinsAndLandsOnItsEnd()
    {
        // A bomb recalled while still landing: the landing jump is left running, the later jump has the last word.
        var throwPoint = new Vector3(0f, 5f, 0f);
        _t.Position = throwPoint;
        var landing = _t.TweenJump(new Vector3(3f, 0f, -6f), 2.5f, 1, 0.5f);
        Run(0.25f);
        var returned = 0;
        Tween? back = null;
        back = _t.TweenJump(throwPoint, 2.5f, 1, 0.5f).OnComplete(() =>
        {
            // Completing its own handle from inside the callback must not fire the callback again,
            // or returned would pass 1.
            back!.Complete();
            returned++;
        });

        // The landing jump has 0.25 s left and ends halfway through this run; the return jump
        // needs the full 0.5 s.
        Run(0.5f);

        Assert.True(landing.IsComplete);
        Assert.Equal(throwPoint, _t.Position);
        Assert.Equal(1, returned);
    }

    [Fact]
    public void TweenJump_TravelFollowsEaseWhileArcFollowsTime()
    {
        _t.Position = Vector3.Zero;
        _t.TweenJump(new Vector3(4f, 0f, 0f), 2.5f, 1, 1f);

        Run(0.5f, 0.5f);

        Assert.Equal(3f, _t.Position.X, 5); // out-quad: three quarters of the way at half time
        Assert.Equal(2.5f, _t.Position.Y, 5); // top of the arc
    }

    [Fact]
    public void TweenLocalMoveZ_ChangesOnlyZAndStartsFromValueAtEndOfDelay()
    {
        _t.LocalPosition = new Vector3(1f, 2f, 0.00764f);
        var fired = false;
        _t.TweenLocalMoveZ(0.00052f, 0.1f).SetDelay(0.25f).OnComplete(() => fired = true);
        _t.TweenLocalMoveX(5f, 0.35f);

        Run(0.2f, 0.05f);
        Assert.Equal(0.00764f, _t.LocalPosition.Z);
        // Seven frames make 0.35 s in all, which is the 0.25 s delay plus 0.1 s for Z and the
        // whole length of the X tween, so both end together.
        Run(0.15f, 0.05f);

        Assert.Equal(new Vector3(5f, 2f, 0.00052f), _t.LocalPosition);
        Assert.True(fired);
    }

    [Fact]
    public void TweenScale_ToZeroAfterDelay_EndsAtZero()
    {
        _t.LocalScale = new Vector3(2f);
        _t.TweenScale(Vector3.Zero, 2f).SetDelay(0.05f);

        Run(0.05f, 0.05f);
        Assert.Equal(new Vector3(2f), _t.LocalScale);
        Run(2f, 0.05f);

        Assert.Equal(Vector3.Zero, _t.LocalScale);
    }

    [Fact]
    public void TweenRotate_TakesTheShortWayAndEndsOnTarget()
    {
        _t.EulerAngles = new Vector3(0f, 350f, 0f);
        _t.TweenRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        Run(0.5f, 0.5f);
        // From 350 to 10 degrees the short way is 20 degrees, so halfway is 0; the long way round
        // would read 180 here.
        Assert.Equal(0f, EulerMath.Wrap(_t.EulerAngles.Y), 3);

        Run(0.5f, 0.5f);
        Assert.Equal(10f, _t.EulerAngles.Y, 3);
    }

    [Fact]
    public void TweenMove_ReachesWorldPositionUnderAMovedParent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        _t.SetParent(parent);
        _t.TweenMove(new Vector3(1f, 2f, 3f), 0.5f);

        Run(0.5f);

        // The local position must become (-4.5, 1, 1.5), since the parent shifts by 10 and
        // doubles. Writing the target as a local position would end at (12, 4, 6).
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), _t.Position) < 1e-5f);
    }

    [Fact]
    public void BadPunchAndJumpSettings_ThrowNamingTheSetting()
    {
        Assert.Equal("vibrato", Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenPunchScale(Vector3.One, 1f, vibrato: 0)).ParamName);
        Assert.Equal("elasticity", Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenPunchRotation(Vector3.One, 1f, elasticity: 1.5f)).ParamName);
        Assert.Equal("jumps", Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenJump(Vector3.One, 1f, 0, 1f)).ParamName);
    }
}
