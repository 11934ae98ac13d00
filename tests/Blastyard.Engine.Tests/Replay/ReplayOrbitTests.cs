/*
 * Checks the camera circle that ReplayOrbit.Plan lays round a building: the building must fill
 * enough of the picture, and trees passed as obstacles must not hide it. The orbit tests plan a
 * circle, walk it with Angles, and put the eye position at each angle to HeightShare or Crosses.
 * The last test tries Crosses alone on a plain cube. The helpers keep no changing state, so the
 * tests don't depend on each other.
 */
using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Replay;

namespace Blastyard.Engine.Tests.Replay;

public class ReplayOrbitTests
{
    private const float Fov = 60f;
    /// <summary>
    /// Dividing by 360 instead of 180 halves the angle while turning it into radians: 60 gives tan
    /// 30°, about 0.577.
    /// </summary>
    private static readonly float TanHalf = MathF.Tan(Fov * MathF.PI / 360f);
    private static readonly float Sweep = 200f * MathF.PI / 180f;

    /// <summary>
    /// x and z are the centre of the footprint but y is the underside, so Box(0, 0, 0, 4, 3, 4)
    /// runs from (-2, 0, -2) to (2, 3, 2).
    /// </summary>
    private static Bounds Box(float x, float y, float z, float w, float h, float d) =>
        new(new Vector3(x - w / 2, y, z - d / 2), new Vector3(x + w / 2, y + h, z + d / 2));

    private static IEnumerable<float> Angles(ReplayOrbit orbit)
    {
        // Steps of 2° over a sweep of 200° give about a hundred angles; the steps add up in
        // floats, so don't count on the last one being exactly the end of the sweep.
        for (var a = 0f; a <= Sweep; a += 2f * MathF.PI / 180f) yield return orbit.StartAngle + a;
    }

    // A cottage, a long low viaduct and a tall tower, in a portrait and a wide window.
    [Theory]
    [InlineData(4, 3, 4, 0.5625f)]
    [InlineData(40, 5, 4, 0.5625f)]
    [InlineData(5, 40, 5, 0.5625f)]
    [InlineData(4, 3, 4, 1.78f)]
    [InlineData(40, 5, 4, 1.78f)]
    public void Orbit_FillsAThirdOfThePictureHeight_FromEverywhereOnItsCircle(float w, float h, float d, float aspect)
    {
        var building = Box(0, 0, 0, w, h, d);
        var orbit = ReplayOrbit.Plan(building, [], new Vector3(0, 3, 25), Sweep, Fov, aspect);
        foreach (var angle in Angles(orbit))
        {
            var share = ReplayOrbit.HeightShare(building, orbit.EyeAt(angle), TanHalf);
            Assert.True(share >= ReplayOrbit.MinHeightShare, $"{share:F2} of the height at {angle * 180 / MathF.PI:F0}°");
        }
        // Outside the building, and starting on the player's side.
        Assert.All(Angles(orbit), a => Assert.False(building.Contains(orbit.EyeAt(a)) || MathF.Abs(orbit.EyeAt(a).X) < w / 2 && MathF.Abs(orbit.EyeAt(a).Z) < d / 2));
        Assert.True(orbit.EyeAt(orbit.StartAngle).Z > 0);
    }

    [Fact]
    public void Orbit_KeepsItsViewClearOfTreesRoundTheBuilding()
    {
        var building = Box(0, 0, 0, 4, 3, 4);
        // A ring of trees (trunk and crown boxes) a few metres out, as the levels' scenery stands.
        var trees = new List<Bounds>();
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var (x, z) = (MathF.Sin(a) * 7f, MathF.Cos(a) * 7f);
            trees.Add(Box(x, 0, z, 0.3f, 1.6f, 0.3f));
            // The crown reaches from 1.25 to 2.95 and so overlaps the trunk, which ends at 1.6,
            // leaving no gap to look through.
            trees.Add(Box(x, 1.25f, z, 1.7f, 1.7f, 1.7f));
        }
        var naive = ReplayOrbit.Plan(building, [], new Vector3(0, 3, 25), Sweep, Fov, 0.5625f);
        var angles = Angles(naive).ToList();
        Assert.True(naive.BlockedCount(building, trees, angles) > 0, "the fixture's trees should stand in the way of a circle that ignores them");

        var orbit = ReplayOrbit.Plan(building, trees, new Vector3(0, 3, 25), Sweep, Fov, 0.5625f);
        foreach (var angle in Angles(orbit))
        {
            var eye = orbit.EyeAt(angle);
            Assert.All(trees, t => Assert.False(ReplayOrbit.Crosses(eye, building.Center, t), $"a tree stands between the camera at {eye} and the building"));
            Assert.True(ReplayOrbit.HeightShare(building, eye, TanHalf) >= ReplayOrbit.MinHeightShare);
        }
    }

    /// <summary>
    /// Against a cube from -1 to 1: straight through, passing above at y = 2, stopping at z = -2
    /// short of the near face, and starting inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, 0, 0, 5, true)]
    [InlineData(0, 2, -5, 0, 2, 5, false)]
    [InlineData(0, 0, -5, 0, 0, -2, false)]
    [InlineData(0.5f, 0.5f, 0.5f, 9, 9, 9, true)]
    public void Crosses_TellsASegmentThroughABoxFromOneThatMissesIt(float ax, float ay, float az, float bx, float by, float bz, bool crosses) =>
        Assert.Equal(crosses, ReplayOrbit.Crosses(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Bounds(new Vector3(-1), new Vector3(1))));
}
