/*
 * Checks `CameraMovement` by feeding pointer, wheel and key input to a hosted game and looking at
 * where the camera ends up. `Rig` builds the scene, runs one step so that the orbit exists, and
 * records the starting pivot and view that later assertions compare with. A test presses a button,
 * steps once with the pointer still, and then moves it through `Frame`, so the movement is
 * measured from the press. Many checks project a world point to the screen, where (270, 480) is
 * the middle of the picture.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.Cameras;
using Blastyard.Game.Tests.Support;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Camera;

/// <summary>The desktop camera on a level's rig: orbit, pan and zoom about what the level's camera looks at.</summary>
public class CameraMovementTests
{
    /// <summary>A rig at level 1's place (its origin is the house), its camera where level 1 puts it, the pointer mid-window.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters: the pointer is placed before the first step so that no jump is seen
        /// as movement, and `Orbit` is read after that step. `Pivot` and `Home` are then taken from
        /// the untouched view.
        /// </summary>
        public Rig()
        {
            Host = GameTestHost.Create();
            RigObject = new SceneObject("Camera Rig");
            RigObject.Transform.Position = new Vector3(0, 1.55f, 0);
            var camera = new SceneObject("Main Camera");
            camera.Transform.SetParent(RigObject.Transform, false);
            camera.Transform.LocalPosition = new Vector3(6.58f, 4.28f, 11.40f);
            camera.Transform.LocalEulerAngles = new Vector3(-20, 30, 0);
            Camera = camera.AddComponent<EngineCamera>();
            Camera.FieldOfView = 55;
            Movement = camera.AddComponent<CameraMovement>();
            Input.MovePointer(new Vector2(270, 480));
            Host.Step();
            // The pose keeps its pivot in the rig's space, so it is converted to world space here.
            // This value stays fixed when a test pans or turns the rig.
            Pivot = RigObject.Transform.TransformPoint(Movement.Orbit!.Pose.Pivot);
            Home = (camera.Transform.Position, camera.Transform.Rotation);
        }

        public GameTestHost Host { get; }
        public SceneObject RigObject { get; }
        public EngineCamera Camera { get; }
        public CameraMovement Movement { get; }
        public Vector3 Pivot { get; }
        public (Vector3 Position, Quaternion Rotation) Home { get; }
        public InputState Input => Host.Engine.Input;
        public Transform Transform => Camera.Transform;

        /// <summary>
        /// Moves the pointer by an offset, adds any wheel turn and runs one step. `Frame(0, 0)`
        /// just lets the game take in a pressed or released button or key.
        /// </summary>
        public void Frame(float dx, float dy, float wheel = 0)
        {
            Input.MovePointer(Input.PointerPosition + new Vector2(dx, dy));
            if (wheel != 0) Input.ScrollWheel(wheel);
            Host.Step();
        }

        /// <summary>
        /// Drops the depth and keeps the screen position.
        /// </summary>
        public Vector2 OnScreen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Uses the current pivot, not the recorded one, so it still holds after a pan or a zoom
        /// has shifted it.
        /// </summary>
        public float DistanceToPivot => Vector3.Distance(Transform.Position, RigObject.Transform.TransformPoint(Movement.Orbit!.Pose.Pivot));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Start_ThePivotIsTheHouseOnTheLineOfSight_AndTheCameraStaysWhereTheLevelPutIt()
    {
        using var r = new Rig();
        // The rig's height is added to the local one: 1.55 + 4.28 = 5.83.
        Assert.Equal(new Vector3(6.58f, 5.83f, 11.40f), r.Transform.Position, new Vector3Tolerance(1e-3f));
        Assert.False(r.Movement.IsMoved);
        // The pivot lies on the view's centre line, at the house: in the middle of the picture, near the rig's origin.
        Assert.True(Vector2.Distance(r.OnScreen(r.Pivot), new Vector2(270, 480)) < 1f);
        Assert.True(Vector3.Distance(r.Pivot, r.RigObject.Transform.Position) < 4f, $"pivot {r.Pivot}");
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(600f)]
    [InlineData(-1200f)]
    public void RightDrag_OrbitsAboutTheHouse_WhichStaysMidPicture_AtTheSameDistance(float dx)
    {
        using var r = new Rig();
        var distance = r.DistanceToPivot;
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        // Spread over ten steps, as a drag would arrive.
        for (var i = 0; i < 10; i++) r.Frame(dx / 10, 0);

        Assert.True(Vector2.Distance(r.OnScreen(r.Pivot), new Vector2(270, 480)) < 1f, $"the house went to {r.OnScreen(r.Pivot)}");
        Assert.Equal(distance, r.DistanceToPivot, 3);
        // 0.3 degrees per pixel, from the level's heading of 30: 100 pixels give 0, 600 give -150,
        // and -1200 give 390, so the heading is not wrapped at a full turn.
        Assert.Equal(30f - dx * 0.3f, r.Movement.Orbit!.Pose.Heading, 2);
        Assert.True(r.Movement.IsMoved);
    }

    [Theory]
    [InlineData(3f, 0f)] // a right click that wobbles less than the threshold turns nothing
    [InlineData(0f, -4f)] // exactly on the threshold: still a click
    public void RightButton_UnderTheThreshold_IsAClickThatMovesNothing(float dx, float dy)
    {
        using var r = new Rig();
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        r.Frame(dx, dy);
        // Compared without a tolerance: a click must leave the view exactly as it was.
        Assert.Equal(r.Home, (r.Transform.Position, r.Transform.Rotation));
    }

    [Theory]
    [InlineData(3000f, 80f)] // dragged far down: from high above, never straight down
    [InlineData(-3000f, 3f)] // dragged far up: down to just over the house's level, never from below the ground
    public void RightDrag_Vertically_StaysWithinTheLevelsHeightAngles(float dy, float elevation)
    {
        using var r = new Rig();
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        // 30 steps of 100 pixels, far more than the range between the two limits takes.
        for (var i = 0; i < 30; i++) r.Frame(0, dy / 30);
        Assert.Equal(elevation, r.Movement.Orbit!.Pose.Elevation, 3);
        Assert.True(r.Transform.Position.Y > r.Pivot.Y, $"camera at {r.Transform.Position}");
    }

    [Fact]
    public void MiddleDrag_PansWithTheSceneFollowingTheMouse_WithinItsReach()
    {
        using var r = new Rig();
        r.Input.PressPointer(PointerButton.Middle);
        r.Frame(0, 0);
        r.Frame(30, 20);
        var moved = r.OnScreen(r.Pivot);
        // The pointer went from (270, 480) to (300, 500), and the pivot, which started under it,
        // must have gone along.
        Assert.True(Vector2.Distance(moved, new Vector2(300, 500)) < 1.5f, $"the house's middle is at {moved}, the mouse moved it to (300, 500)");
        // For unit quaternions a dot product of 1 means the same rotation.
        Assert.True(Quaternion.Dot(r.Home.Rotation, r.Transform.Rotation) > 1f - 1e-6f, "a pan turns nothing");

        // Another 4,000 pixels sideways, to run into the limit. The reach is measured from the
        // home pivot and grows with the home distance.
        for (var i = 0; i < 40; i++) r.Frame(100, 0);
        var orbit = r.Movement.Orbit!;
        Assert.True(Vector3.Distance(orbit.Pose.Pivot, orbit.Home.Pivot) <= orbit.Home.Distance * r.Movement.panReach + 1e-3f);
    }

    [Fact]
    public void Wheel_ZoomsTowardThePointer_WhosePointStaysUnderIt_WithinTheLimits()
    {
        using var r = new Rig();
        var home = r.DistanceToPivot;
        var pointer = new Vector2(400, 300);
        r.Input.MovePointer(pointer);
        // Lets the game see the pointer at its new place before the wheel turns.
        r.Host.Step();
        // The point under the pointer on the plane through the house that faces the camera.
        var ray = r.Camera.ScreenPointToRay(pointer);
        var normal = Vector3.Normalize(r.Transform.Position - r.Pivot);
        // Where the ray meets the plane: the distance along it is dot(pivot - origin, normal) /
        // dot(direction, normal). It has to be worked out before the zoom, since the camera moves
        // afterwards.
        var target = ray.Origin + ray.Direction * (Vector3.Dot(r.Pivot - ray.Origin, normal) / Vector3.Dot(ray.Direction, normal));

        r.Frame(0, 0, wheel: 2);

        // One notch multiplies the distance by 0.88, so two leave 0.7744 of it.
        Assert.Equal(home * 0.88f * 0.88f, r.DistanceToPivot, 2);
        Assert.True(Vector2.Distance(r.OnScreen(target), pointer) < 1f, $"the pointed-at point went to {r.OnScreen(target)}");
        // Unlimited, 50 notches would leave less than 0.2 percent of the distance, so `minZoom`
        // has to stop it. The 100 notches back then run into `maxZoom`.
        r.Frame(0, 0, wheel: 50);
        Assert.Equal(home * r.Movement.minZoom, r.DistanceToPivot, 2);
        r.Frame(0, 0, wheel: -100);
        Assert.Equal(home * r.Movement.maxZoom, r.DistanceToPivot, 2);
    }

    [Fact]
    public void HomeOrADoubleRightClick_BringTheLevelsViewBack()
    {
        using var r = new Rig();
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        r.Frame(80, 40);
        r.Input.ReleasePointer(PointerButton.Right);
        r.Frame(0, 0, wheel: 3);
        // Makes sure there is something to undo, or the check after the Home key would prove
        // nothing.
        Assert.NotEqual(r.Home.Position, r.Transform.Position);
        r.Input.PressKey(Key.Home);
        r.Frame(0, 0);
        Assert.Equal(r.Home.Position, r.Transform.Position, new Vector3Tolerance(1e-3f));
        Assert.False(r.Movement.IsMoved);

        // Leaves the level's view again, so that the double click has a change to take back.
        r.Frame(0, 0, wheel: 3);
        // Two clicks of one step down and one step up, with the pointer still so that neither
        // becomes a drag.
        for (var click = 0; click < 2; click++)
        {
            r.Input.PressPointer(PointerButton.Right);
            r.Frame(0, 0);
            r.Input.ReleasePointer(PointerButton.Right);
            r.Frame(0, 0);
        }
        Assert.Equal(r.Home.Position, r.Transform.Position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void AltChords_LeftDragOrbits_RightDragSidewaysZooms()
    {
        using var r = new Rig();
        var distance = r.DistanceToPivot;
        r.Input.PressKey(Key.LeftAlt);
        r.Input.PressPointer(PointerButton.Left);
        r.Frame(0, 0);
        r.Frame(50, 0);
        // The same 0.3 degrees per pixel as a right drag: 30 - 50 * 0.3 = 15.
        Assert.Equal(15f, r.Movement.Orbit!.Pose.Heading, 2);
        // Alt stays held while the buttons change, so the right drag below is read as a zoom and
        // not as an orbit.
        r.Input.ReleasePointer(PointerButton.Left);
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        r.Frame(40, 0);
        Assert.True(r.DistanceToPivot < distance * 0.95f, $"{r.DistanceToPivot} of {distance}");
    }

    [Fact]
    public void RigTurning_CarriesThePlayersViewRound()
    {
        using var r = new Rig();
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        r.Frame(60, 0);
        // Taken after the drag, so it is the player's own view that must survive the turn of the
        // rig.
        var local = r.Transform.LocalPosition;
        r.RigObject.Transform.Rotation = EulerMath.FromEuler(0, 40, 0);
        r.Frame(0, 0);
        // The local position is unchanged, which means that in the world the camera went round
        // with the rig.
        Assert.Equal(local, r.Transform.LocalPosition);
        // The house turned with the rig stays in the middle of the picture.
        var pivot = r.RigObject.Transform.TransformPoint(r.Movement.Orbit!.Pose.Pivot);
        Assert.True(Vector2.Distance(r.OnScreen(pivot), new Vector2(270, 480)) < 1f);
    }

    [Fact]
    public void MovedByTheLevel_AtItsViewThatBecomesTheLevelsView_OnThePlayersOwnTheNextDragGoesOnFromThere()
    {
        using var r = new Rig();
        // The level stands the camera back along its look (a wider window, a result panel beside the building).
        var back = -Vector3.Transform(-Vector3.UnitZ, r.Transform.LocalRotation) * 3f;
        r.Transform.LocalPosition += back;
        // This step lets the movement notice that something else moved the camera while the view
        // was still the level's. Home must then lead to the new place.
        r.Frame(0, 0);
        r.Input.PressKey(Key.Home);
        r.Frame(0, 0);
        r.Input.ReleaseKey(Key.Home);
        Assert.Equal(r.Home.Position + back, r.Transform.Position, new Vector3Tolerance(1e-3f));

        // An orbit of 60 pixels makes the view the player's own before the level moves the camera
        // again.
        r.Input.PressPointer(PointerButton.Right);
        r.Frame(0, 0);
        r.Frame(60, 0);
        r.Input.ReleasePointer(PointerButton.Right);
        r.Frame(0, 0);
        var shifted = r.Transform.LocalPosition + new Vector3(1, 0, 0);
        r.Transform.LocalPosition = shifted;
        r.Frame(0, 0);
        // A hundredth of a notch changes the distance by about 0.13 percent, yet makes the
        // movement place the camera again. Had it kept its old pose, the camera would jump back by
        // about the 1 unit it was shifted.
        r.Frame(0, 0, wheel: 0.01f);
        Assert.True(Vector3.Distance(shifted, r.Transform.LocalPosition) < 0.1f, $"the view jumped from {shifted} to {r.Transform.LocalPosition}");
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A difference of exactly the tolerance still counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must have equal hashes, and with a tolerance two slightly
    /// different vectors can be equal, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
