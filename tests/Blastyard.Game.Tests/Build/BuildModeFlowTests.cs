/*
 * Plays build mode through taps, drags and keys, and checks the outcome in the editor's plan, the
 * on-screen controls and the camera. OpenBuildMode goes in through the menu button of a running
 * level, and OnScreen turns ground points into clicks through the current camera. Drag and Chord
 * spread input over several steps, because the game reads it step by step. Scenes change between
 * building and playing, so tests wait on a condition with StepUntil before they touch the next
 * screen.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Build;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Build;

/// <summary>Build mode as a player meets it, with clicks and keys only: from the menu to a building, into play and back.</summary>
public class BuildModeFlowTests
{
    /// <summary>
    /// Read from the session at each use and not kept, so a check made after a play and a return
    /// sees the editor then in charge. Valid only once a session exists.
    /// </summary>
    private static BuildEditor Editor => BuildSession.Instance!.Editor;

    private static GameTestHost OpenBuildMode()
    {
        var game = GameTestHost.PlayLevel(1);
        game.StepSeconds(0.5f);
        UiQuery.Tap(game.Engine, "Button_Build");
        // Waits for both the session and its Play button, since the mode alone does not show that
        // there are controls to tap.
        game.StepUntil(() => BuildSession.Instance!.IsBuilding && UiQuery.Find(game.Engine, "Button_Play") != null, what: "build mode opens");
        game.Step(2);
        return game;
    }

    /// <summary>A point of the lot on screen, for clicks: where the ground point shows through the build camera.</summary>
    private static Vector2 OnScreen(Vector3 ground)
    {
        // Uses the camera as it stands at the call, so compute a point just before clicking it: an
        // orbit, a zoom or a taller building can move the view.
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press, movement and release fall in separate steps, so the game sees a drag and not a click.
    /// The last of the eight moves has a factor of 1 and ends exactly on the target.
    /// </summary>
    private static void Drag(GameTestHost game, Vector2 from, Vector2 to)
    {
        game.Engine.Input.MovePointer(from);
        game.Engine.Input.PressPointer(PointerButton.Left);
        game.Step();
        for (var i = 1; i <= 8; i++)
        {
            game.Engine.Input.MovePointer(Vector2.Lerp(from, to, i / 8f));
            game.Step();
        }
        game.Engine.Input.ReleasePointer(PointerButton.Left);
        game.Step();
    }

    /// <summary>
    /// The modifier goes down before the key and comes up after it, so the key is pressed while the
    /// modifier is held.
    /// </summary>
    private static void Chord(GameTestHost game, Key modifier, Key key)
    {
        game.Engine.Input.PressKey(modifier);
        game.PressKey(key);
        game.Engine.Input.ReleaseKey(modifier);
        game.Step();
    }

    /// <summary>
    /// One continuous session: each part relies on the selection and the plan the previous one
    /// left, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void Mouse_PutsDownTwoStructures_MovesTurnsUndoesAndRefusesAtTheStructure()
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolBlock");
        game.Tap(OnScreen(new Vector3(-3, 0, 0)));
        Assert.Equal(StructureKind.Block, Assert.Single(Editor.Plan.Structures).Kind);
        Assert.Equal(new Vector3(-3, 0, 0), Editor.Plan.Structures[0].Position);

        UiQuery.Tap(game.Engine, "Button_ToolRound");
        game.Tap(OnScreen(new Vector3(3, 0, -1)));
        Assert.Equal([StructureKind.Block, StructureKind.Round], Editor.Plan.Structures.Select(s => s.Kind));
        Assert.NotNull(UiQuery.Find(game.Engine, "Button_RadiusMore"));

        // Grabbed low on its wall, the round tower follows the mouse a metre and a half and lands on the grid.
        Drag(game, OnScreen(new Vector3(3, 0.3f, 0.9f)), OnScreen(new Vector3(4.5f, 0.3f, 0.9f)));
        // Only the change in the mouse's position counts, not where the wall was grabbed: the
        // centre goes from X 3 to 4.5 and Z stays at -1.
        Assert.Equal(new Vector3(4.5f, 0, -1), Editor.Plan.Structures[1].Position);
        game.PressKey(Key.Q);
        Assert.Equal(90f, Editor.Plan.Structures[1].RotationY);
        Chord(game, Key.LeftControl, Key.Z);
        Assert.Equal(0f, Editor.Plan.Structures[1].RotationY);
        Chord(game, Key.LeftControl, Key.Y);
        Assert.Equal(90f, Editor.Plan.Structures[1].RotationY);

        // Tapered until its top would have no room inside its wall: refused, the tower stands as it was and says why.
        for (var i = 0; i < 10 && Editor.Refusal == null; i++) UiQuery.Tap(game.Engine, "Button_TaperLess");
        // The loop stops on the first refused tap, the one to 0.3, so the control still shows 0.4,
        // the last value accepted. Its limit of ten taps ends the loop if no refusal comes.
        Assert.Equal("0.4", UiQuery.Find(game.Engine, "Value Taper")!.Text);
        var before = LevelSceneWriter.Write(Editor.Plan);
        // A second refused tap, this time between two readings of the plan, to compare the level
        // before and after.
        UiQuery.Tap(game.Engine, "Button_TaperLess");
        Assert.Equal(before, LevelSceneWriter.Write(Editor.Plan));
        Assert.Equal("0.4", UiQuery.Find(game.Engine, "Value Taper")!.Text);
        Assert.Contains("Radius 1.8 with Taper 0.3 leaves no room inside a wall of 0.35", UiQuery.Find(game.Engine, "Refusal")!.Text);
        Assert.Equal(1, Editor.Refusal!.Structure);
        // The tower is still selected after the refusal, which the Delete key below depends on.
        Assert.NotNull(game.Engine.Find("Selection"));

        game.PressKey(Key.Delete);
        Assert.Equal(StructureKind.Block, Assert.Single(Editor.Plan.Structures).Kind);
    }

    /// <summary>
    /// The level text taken after building is the reference for both ways back: the Next Level
    /// button after a win, and the Back to Build button in mid-play.
    /// </summary>
    [Fact]
    public void PlayThenNextLevel_ComesBackToTheBuildingAsItWasBeforeTheDetonation()
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolHall");
        game.Tap(OnScreen(new Vector3(0, 0, 0)));
        var built = LevelSceneWriter.Write(Editor.Plan);
        // Takes back up to five edits and then redoes them all, so the plan that goes into play
        // has been through the history and must still equal the one built.
        var steps = 0;
        while (Editor.CanUndo && steps < 5) steps += Editor.Undo() ? 1 : 0;
        // The body is empty because Redo does the work and returns false when nothing is left.
        while (Editor.Redo()) { }

        UiQuery.Tap(game.Engine, "Button_Play");
        game.StepUntil(() => BuildSession.Instance!.IsPlayingBuiltLevel && GameManager.IsLevelInPlay, what: "the built level plays");
        game.StepSeconds(0.5f);
        Assert.NotNull(UiQuery.Find(game.Engine, "Button_Detonate"));
        Assert.Equal("Your building", UiQuery.Find(game.Engine, "LevelText")!.Text);

        // Raises the win event directly, so the test needs no bombs and does not depend on how the
        // building falls.
        PelvarObserver.OnGameComplete.Raise();
        game.StepSeconds(1f);
        UiQuery.Tap(game.Engine, "Button_NextLevel");
        game.StepUntil(() => BuildSession.Instance!.IsBuilding && UiQuery.Find(game.Engine, "Button_Play") != null, what: "back to build");
        Assert.Equal(built, LevelSceneWriter.Write(Editor.Plan));
        // For a built level the Next Level button leads back to the building and leaves the level
        // number at 1.
        Assert.Equal(1, PelvarLevel.LevelNumber);
        // The edit history has to survive the trip as well, not just the plan.
        Assert.True(Editor.CanUndo);
        game.StepSeconds(0.5f);
        Assert.Null(UiQuery.Find(game.Engine, "Button_BackToBuild"));

        // In the middle of a play, the way back is on screen.
        UiQuery.Tap(game.Engine, "Button_Play");
        game.StepUntil(() => GameManager.IsLevelInPlay && UiQuery.Find(game.Engine, "Button_BackToBuild") != null, what: "the built level plays again");
        UiQuery.Tap(game.Engine, "Button_BackToBuild");
        game.StepUntil(() => BuildSession.Instance!.IsBuilding && UiQuery.Find(game.Engine, "Button_Play") != null, what: "back to build mid-play");
        Assert.Equal(built, LevelSceneWriter.Write(Editor.Plan));
    }

    /// <summary>
    /// The offsets are pointer movement in pixels over the whole right-button drag. The third row,
    /// for example, ends at (770, 200).
    /// </summary>
    [Theory]
    [InlineData(-120f, -40f)] // a little round to the left, a little flatter
    [InlineData(-600f, 150f)] // from behind the building, looking steeply down
    [InlineData(500f, -400f)] // round the other way, as flat as the view may go
    public void UseThisView_ThenPlay_TheLevelIsRenderedFromWhereTheBuildCameraStood(float dx, float dy)
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolArcade");
        game.Tap(OnScreen(new Vector3(1, 0, 0)));
        // Orbit and zoom to a view of the player's own.
        game.Engine.Input.MovePointer(new Vector2(270, 600));
        game.Engine.Input.PressPointer(PointerButton.Right);
        game.Step();
        // Written out because Drag uses the left button, while orbiting takes the right one.
        for (var i = 1; i <= 10; i++)
        {
            game.Engine.Input.MovePointer(new Vector2(270 + dx * i / 10, 600 + dy * i / 10));
            game.Step();
        }
        game.Engine.Input.ReleasePointer(PointerButton.Right);
        game.Engine.Input.ScrollWheel(2);
        game.Step(2);
        var seen = Engine.Rendering.Camera.Main!.Transform;
        // Copied as values now: the Transform is a live object, and both the button and the change
        // to play could alter what it reports.
        var (seenFrom, looking, up) = (seen.Position, seen.Forward, seen.Up);

        UiQuery.Tap(game.Engine, "Button_UseView");
        Assert.NotNull(Editor.Plan.View);
        // The view used stays the one shown: taking it moves no camera.
        Assert.True(Vector3.Distance(seenFrom, Engine.Rendering.Camera.Main!.Transform.Position) < 0.01f, "USE THIS VIEW moved the build camera");
        UiQuery.Tap(game.Engine, "Button_Play");
        game.StepUntil(() => GameManager.IsLevelInPlay, what: "the built level plays");
        // The camera the level renders with, once its rig and camera have settled: not only where the scene put it.
        game.StepSeconds(1f);

        var camera = Engine.Rendering.Camera.Main!.Transform;
        // Five centimetres of tolerance for position. The dot products below allow roughly 2.5
        // degrees of difference in where the camera looks and which way is up.
        Assert.True(Vector3.Distance(seenFrom, camera.Position) < 0.05f, $"build camera at {seenFrom}, level camera at {camera.Position}");
        Assert.True(Vector3.Dot(looking, camera.Forward) > 0.999f, $"build camera looks {looking}, level camera {camera.Forward}");
        // Beyond matching the build camera, up must keep a clear vertical part; 0.15 rules out a
        // view steeper than about 81 degrees.
        Assert.True(Vector3.Dot(up, camera.Up) > 0.999f && camera.Up.Y > 0.15f, $"the level camera's up is {camera.Up}");
        Assert.True(camera.Position.Y > 0.5f && camera.Forward.Y < -0.04f, $"the level camera at {camera.Position} looks {camera.Forward}: from above the ground, down on it");
        // The toy detonator stands upright.
        var detonator = game.Engine.Find("Detonator")!.Transform;
        // An upright check within about 8 degrees, so that the tilt of the chosen view is not
        // passed on to the detonator.
        Assert.True(detonator.Up.Y > 0.99f, $"the detonator's up is {detonator.Up}");
    }

    /// <summary>
    /// Tests each pair once by starting b after a. Overlaps takes a position apart from the
    /// structure, so the structure's own is passed here to test it where it stands.
    /// </summary>
    private static bool AnyOverlap(BuildPlan plan)
    {
        for (var a = 0; a < plan.Structures.Count; a++)
            for (var b = a + 1; b < plan.Structures.Count; b++)
                if (StructureSpacing.Overlaps(plan.Structures[a], plan.Structures[a].Position, plan.Structures[b])) return true;
        return false;
    }

    /// <summary>The gap between two structures' ground boxes along the axis they are apart on (0 when they touch).</summary>
    private static float Gap(BuildingDescription a, BuildingDescription b)
    {
        // HalfSize is two-dimensional: its Y is the half size along the world's Z.
        var (ha, hb) = (StructureSpacing.HalfSize(a), StructureSpacing.HalfSize(b));
        var gx = MathF.Abs(a.Position.X - b.Position.X) - ha.X - hb.X;
        var gz = MathF.Abs(a.Position.Z - b.Position.Z) - ha.Y - hb.Y;
        // Boxes are apart if one axis separates them, so the larger value decides. With half sizes
        // of 2 and centres 4 apart on X alone, gx is 0 and gz is -4, giving 0. A negative result
        // means they overlap.
        return MathF.Max(gx, gz);
    }

    /// <summary>
    /// The dragged block must end up touching its neighbour without entering it. While the button
    /// is down a ghost marks the landing place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // dropped onto the other block's middle
    [InlineData(0.5f, -3f)] // dropped on the ground just behind it, where the mouse points past its walls
    public void Drag_OntoOrBehindANeighbour_SnapsBesideIt_OverAFootprintGhost(float x, float z)
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolBlock");
        game.Tap(OnScreen(new Vector3(0, 0, 0)));
        UiQuery.Tap(game.Engine, "Button_ToolBlock");
        game.Tap(OnScreen(new Vector3(-7, 0, 4)));
        Assert.Equal(2, Editor.Plan.Structures.Count);
        var (still, moving) = (Editor.Plan.Structures[0], Editor.Plan.Structures[1]);

        // Grabbed by its right wall, which faces the camera; the mouse then goes where that grip puts the block at (x, z).
        var from = OnScreen(new Vector3(-7 + moving.Width * 0.5f, 1.2f, 4));
        var ray = Engine.Rendering.Camera.Main!.ScreenPointToRay(from);
        // Extends the ray to the ground at Y 0: from a height of 10 with a downward part of -0.5,
        // it goes 20 along. The drag is worked out from this ground point, not from the point on
        // the wall.
        var grip = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        // Shifts the grip by the way from (-7, 4) to (x, z); for the second row that is 7.5 on X
        // and -7 on Z.
        var to = OnScreen(grip + new Vector3(x + 7, 0, z - 4));
        game.Engine.Input.MovePointer(from);
        game.Engine.Input.PressPointer(PointerButton.Left);
        game.Step();
        // Drag is not used here because it would release the button, and the ghost has to be
        // fetched while it is still held.
        for (var i = 1; i <= 8; i++)
        {
            game.Engine.Input.MovePointer(Vector2.Lerp(from, to, i / 8f));
            game.Step();
        }
        var stage = game.Engine.FindObjectOfType<BuildStage>()!;
        // Kept in a variable because the stage lets go of its ghost on release; its position is
        // compared after that with where the block landed.
        var ghost = stage.Ghost;
        Assert.True(ghost != null, $"no ghost: selected {stage.SelectedStructure}, blocks at {string.Join(", ", Editor.Plan.Structures.Select(d => d.Position))}");
        game.Engine.Input.ReleasePointer(PointerButton.Left);
        game.Step();

        var moved = Editor.Plan.Structures[1];
        Assert.False(AnyOverlap(Editor.Plan), $"the block at {moved.Position} went into the one at {still.Position}");
        Assert.Equal(0f, Gap(moved, Editor.Plan.Structures[0]), 2);
        // Beside it as the camera sees them, not behind it.
        var camera = Engine.Rendering.Camera.Main!.Transform.Position;
        // Either nearer to the camera than the standing block, give or take a centimetre, or level
        // with it on Z, which means at its side.
        Assert.True(Vector3.Distance(camera, moved.Position) < Vector3.Distance(camera, still.Position) + 0.01f || MathF.Abs(moved.Position.Z - still.Position.Z) < 0.01f,
            $"the block went to {moved.Position}, behind the one at {still.Position} seen from {camera}");
        // Both heights are set to the same number, so only X and Z are compared.
        Assert.Equal(moved.Position with { Y = 0.03f }, ghost!.Transform.Position with { Y = 0.03f });
        Assert.Null(game.Engine.FindObjectOfType<BuildStage>()!.Ghost);
    }

    [Fact]
    public void CtrlD_DuplicatesTheSelectedStructureBesideIt_AndUndoTakesTheCopyAway()
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolRound");
        game.Tap(OnScreen(new Vector3(0, 0, 0)));
        // Changes the radius first, so that a copy made with default settings would fail the
        // comparison below.
        UiQuery.Tap(game.Engine, "Button_RadiusMore");
        var original = Editor.Plan.Structures[0];

        Chord(game, Key.LeftControl, Key.D);

        Assert.Equal(2, Editor.Plan.Structures.Count);
        var copy = Editor.Plan.Structures[1];
        Assert.Equal(original.Kind, copy.Kind);
        Assert.Equal(original.Radius, copy.Radius);
        // The copy matches in shape but gets a seed of its own.
        Assert.NotEqual(original.Seed, copy.Seed);
        Assert.False(AnyOverlap(Editor.Plan));
        Assert.Equal(0f, Gap(original, copy), 2);
        // The copy becomes the selection, so the button below duplicates the copy and not the
        // first tower.
        Assert.Equal(1, game.Engine.FindObjectOfType<BuildStage>()!.SelectedStructure);
        UiQuery.Tap(game.Engine, "Button_Duplicate");
        Assert.Equal(3, Editor.Plan.Structures.Count);
        Assert.False(AnyOverlap(Editor.Plan));
        Chord(game, Key.LeftControl, Key.Z);
        Chord(game, Key.LeftControl, Key.Z);
        // Each duplicate is a step of its own, so two undos leave the original alone.
        Assert.Single(Editor.Plan.Structures);
    }

    [Fact]
    public void Storeys_GrowingThroughTheTopBars_TheViewStandsBackToShowTheWholeBuilding()
    {
        using var game = OpenBuildMode();
        UiQuery.Tap(game.Engine, "Button_ToolBlock");
        game.Tap(OnScreen(new Vector3(0, 0, 0)));
        var camera = Engine.Rendering.Camera.Main!;
        var before = camera.Transform.Position;
        for (var i = 0; i < 7; i++) UiQuery.Tap(game.Engine, "Button_StoreysMore");
        var d = Editor.Plan.Structures[0];
        // Seven taps on a block that starts with 2 floors.
        Assert.Equal(9, d.Floors);

        var roof = new Vector3(0, StructureSpacing.Height(d), 0);
        var top = camera.WorldToScreenPoint(roof);
        // The lowest control of the top bars: the day and night switch's row.
        var bars = UiQuery.Elements(game.Engine).Where(e => e.Name.StartsWith("Button_", StringComparison.Ordinal) && e.Rect.YMax < game.Engine.Screen.Height / 2f).Max(e => e.Rect.YMax);
        // Screen Y grows downwards, so a larger value is lower. The roof has to come below the
        // lowest edge of the buttons lying wholly in the upper half of the window.
        Assert.True(top.Y > bars, $"the roof is at {top.Y}, under the top bars down to {bars}");
        // The foot of the building must stay above the palette, whose height is a share of the
        // window: a share of 0.25 of 960 pixels would put the limit at 720.
        Assert.True(camera.WorldToScreenPoint(Vector3.Zero).Y < game.Engine.Screen.Height * (1 - BuildStage.PaletteBottom));
        // Shows that the camera itself moved, and that the roof did not simply fit from the start.
        Assert.NotEqual(before, camera.Transform.Position);
    }

    /// <summary>
    /// One tall and one wide window, because the strip must fit either shape without covering a
    /// control.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Export_ItsLineReadsOnAStripOfItsOwn_InsideTheWindow_OverNoControl(int width, int height)
    {
        using var game = OpenBuildMode();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        // The size is changed while the game runs, so two steps pass for the layout to follow
        // before anything is tapped.
        game.Step(2);
        UiQuery.Tap(game.Engine, "Button_ToolBlock");
        game.Tap(OnScreen(new Vector3(0, 0, 0)));
        UiQuery.Tap(game.Engine, "Button_Export");
        game.Step(2);

        var line = UiQuery.Find(game.Engine, "Status")!;
        Assert.Contains("is on the clipboard", line.Text);
        // The text and its backing strip are separate elements: the strip is checked against the
        // window and the controls, the text against the strip.
        var strip = UiQuery.Find(game.Engine, "StatusBack")!.Rect;
        Assert.True(strip.X >= 0 && strip.Y >= 0 && strip.XMax <= width && strip.YMax <= height, $"the strip {strip} leaves the {width}×{height} window");
        Assert.True(line.Rect.X >= strip.X && line.Rect.XMax <= strip.XMax && line.Rect.Y >= strip.Y && line.Rect.YMax <= strip.YMax, $"the line {line.Rect} leaves its strip {strip}");
        // Across the window, whatever its shape: a long line (the file it was kept in) has the room to read.
        Assert.True(strip.Width >= width * 0.9f, $"the strip {strip} is narrow in the {width}-wide window");
        foreach (var c in Blastyard.Game.UI.ShownControls.Rects(game.Engine))
            Assert.False(Blastyard.Game.UI.ShownControls.Overlap(strip, c), $"the strip {strip} lies over a control {c}");
    }
}
