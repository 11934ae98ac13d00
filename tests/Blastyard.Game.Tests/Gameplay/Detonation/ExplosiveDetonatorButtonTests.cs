/*
 * Checks the detonator in two ways: by calling its press method and following the cap's height,
 * colour and pressed flag over time, and by sending pointer input to a click target in the scene.
 * Each test builds its own GameplayScene, acts, advances the game at 60 frames a second and then
 * reads the result. The first class fits a hand animator that logs its triggers, which separates
 * pressing the hand from moving the cap. The second counts presses through BombManager's static
 * event.
 */
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Animation;
using Blastyard.Game.Gameplay.Detonation;

namespace Blastyard.Game.Tests.Gameplay.Detonation;

public class ExplosiveDetonatorButtonTests
{
    /// <summary>
    /// Gives the detonator a hand whose clip fires an event at time 0, with a recorder on the same
    /// object. A "PressButton" trigger thus ends as one entry in Triggers. The caller has to
    /// dispose Level.
    /// </summary>
    private static (GameplayScene Level, ExplosiveDetonatorButton Button, MeshRenderer Cap, List<string> Triggers) Detonator()
    {
        var level = GameplayScene.Build([3, 0, 0]);
        var button = level.Detonator;
        var cap = button.Button!.SceneObject.GetComponent<MeshRenderer>()!;
        var hand = button.SceneObject.AddComponent<Animator>();
        var triggers = new List<string>();
        hand.Clips = [new AnimationClip { Name = "Press", Trigger = "PressButton", Events = [new AnimationEvent { Time = 0f, Method = "Record" }] }];
        button.SceneObject.AddComponent<TriggerRecorder>().Log = triggers;
        button.HandAnimator = hand;
        return (level, button, cap, triggers);
    }

    [Fact]
    public void OnePress_SinksAndGreensTheCapAfterAQuarterSecond_AndRestoresItAfterOneSecondAndAHalfTenth()
    {
        var (level, button, cap, triggers) = Detonator();
        using var _ = level;
        // One sample per frame for 72 frames, or 1.2 seconds, which covers the return to rest
        // checked at 1.1.
        var z = new List<(float T, float Z, float G, bool Pressed)>();
        button.PressDemolishButton();
        for (var f = 1; f <= 72; f++)
        {
            level.Game.Step();
            z.Add((f / 60f, button.Button!.LocalPosition.Z, cap.Color.G, button.isButtonPressed));
        }
        Assert.Single(triggers);
        // Takes the first sample at or after t; the small allowance keeps float rounding of f / 60
        // from skipping a frame. At(0.4f) reads frame 24.
        float At(float t) => z.First(s => s.T >= t - 1e-4f).Z;
        Assert.Equal(ExplosiveDetonatorButton.RestZ, At(0.2f), 5);
        Assert.Equal(ExplosiveDetonatorButton.PressedZ, At(0.4f), 5);
        Assert.Equal(ExplosiveDetonatorButton.PressedZ, At(0.8f), 5);
        Assert.Equal(ExplosiveDetonatorButton.RestZ, At(1.1f), 5);
        Assert.Equal(1f, z.First(s => s.T >= 0.4f).G);
        Assert.Equal(0f, z.First(s => s.T >= 1.1f).G);
        Assert.True(z.First(s => s.T >= 1.0f).Pressed);
        Assert.False(z.First(s => s.T >= 1.1f).Pressed);
    }

    [Theory]
    [InlineData(30)] // half a second after the first: the cap is down
    [InlineData(45)] // just before it rises
    [InlineData(57)] // while it rises
    public void ASecondPressBeforeTheCapIsBack_TriggersTheHandAgain_ButMovesAndColoursTheCapOnce(int secondPressFrame)
    {
        var (level, button, cap, triggers) = Detonator();
        using var _ = level;
        // The first two count changes between frames, so a cap that stays down for many frames is
        // still one sink. The last two count frames with the wrong colour.
        int sinks = 0, greens = 0, redWhileDown = 0, notRedAtRestAfterRising = 0;
        bool wasDown = false, wasGreen = false, hasRisen = false;
        button.PressDemolishButton();
        // 150 frames are 2.5 seconds, so even a second animation begun by the latest press, at
        // frame 57 (0.95 s), would have time to sink and be counted.
        for (var f = 1; f <= 150; f++)
        {
            if (f == secondPressFrame) button.PressDemolishButton();
            level.Game.Step();
            // 0.004 lies between the resting height of 0.00764 and the pressed one, so one full
            // press crosses it once each way.
            var down = button.Button!.LocalPosition.Z < 0.004f;
            var green = cap.Color.G > 0.5f;
            if (down && !wasDown) sinks++;
            if (green && !wasGreen) greens++;
            if (!down && wasDown) hasRisen = true;
            if (button.Button.LocalPosition.Z >= ExplosiveDetonatorButton.RestZ - 1e-6f && hasRisen && cap.Color != ExplosiveDetonatorButton.RestColor)
                notRedAtRestAfterRising++;
            // Looks only between 0.4 and 0.8 seconds, where the single-press test finds the cap
            // fully down, and leaves out the frames in which it moves.
            if (down && f / 60f > 0.4f && f / 60f < 0.8f && cap.Color != ExplosiveDetonatorButton.PressedColor) redWhileDown++;
            wasDown = down;
            wasGreen = green;
        }
        Assert.Equal(2, triggers.Count);
        Assert.Equal(1, sinks);
        Assert.Equal(1, greens);
        Assert.Equal(0, redWhileDown);
        Assert.Equal(0, notRedAtRestAfterRising);
        Assert.Equal(ExplosiveDetonatorButton.RestColor, cap.Color);
        Assert.False(button.isButtonPressed);
    }

    [Fact]
    public void APressAfterTheCapIsBack_AnimatesItAgain()
    {
        var (level, button, _, _) = Detonator();
        using var __ = level;
        button.PressDemolishButton();
        level.Game.StepSeconds(1.1f);
        Assert.False(button.isButtonPressed);
        button.PressDemolishButton();
        level.Game.StepSeconds(0.4f);
        Assert.Equal(ExplosiveDetonatorButton.PressedZ, button.Button!.LocalPosition.Z, 5);
    }

    private sealed class TriggerRecorder : Engine.Core.Component
    {
        public List<string>? Log;

        /// <summary>
        /// Called by name through the animation event's Method, so a rename here must be matched in
        /// the clip that Detonator builds.
        /// </summary>
        private void Record() => Log?.Add("PressButton");
    }
}

public class DetonatorClickTests
{
    /// <summary>
    /// Build splices these two objects into the level's children and adds a comma itself, so the
    /// text must not end in one. References start at "Level", the root they end up under.
    /// </summary>
    private const string ToyAndPlacement = """
        { "name": "Toy", "position": [0, 0.5, 3], "components": [ { "type": "DetonatorClick" }, { "type": "BoxCollider" } ] },
        { "name": "Aim", "components": [ { "type": "AimAndShootBomb", "_tapIndicator": { "ref": "Level/Aim/Marker" } } ],
          "children": [ { "name": "Marker", "position": [0, -50, 0], "components": [ { "type": "TapIndicator" } ] } ] }
        """;

    [Fact]
    public void AClickOnTheToyDetonator_PressesIt_AndPlacesNothingOnThePieceBehindIt()
    {
        using var level = GameplayScene.Build([2, 0, 0], pieces: 5, extraObjects: ToyAndPlacement);
        Game.GameFlow.PelvarObserver.OnGameStart.Raise();
        // Takes the stock from 2 to 1, so a bomb placed by the click would show as 0 at the end.
        level.Place(new System.Numerics.Vector3(-2f, 0.5f, 0.49f));
        var pressed = 0;
        Game.Gameplay.Bombs.BombManager.OnDemolishButtonPressed.Add(() => pressed++);
        // The line from the camera at (0, 3, 12) through this point goes on to about y = 0.22 at z
        // = 0.49, the front of the middle piece, so a click that passed through the toy would meet
        // the building.
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(0, 0.95f, 3.5f));

        level.Game.Tap(new System.Numerics.Vector2(p.X, p.Y));
        level.Game.StepSeconds(0.3f);

        Assert.Equal(1, pressed);
        Assert.Equal(1, level.Bombs.NumberOfBombs[0]);
    }

    [Fact]
    public void APressStartedOnAHudButton_ReleasedOverTheToyDetonator_DoesNotPressIt()
    {
        using var level = GameplayScene.Build([2, 1, 0], pieces: 5, extraObjects: """{ "template": "UI/GameplayHud" }""");
        Game.GameFlow.GameManager.GameHasStarted = true;
        level.Game.Step();
        var button = Engine.UI.UiQuery.Find(level.Engine, "Button_BombType1")!.Rect;
        // Pressed just inside the button's left edge, released a few pixels outside it: short enough to be a tap.
        var press = new System.Numerics.Vector2(button.X + 1f, button.Y + button.Height * 0.5f);
        var release = press - new System.Numerics.Vector2(6f, 0f);
        var ray = Engine.Rendering.Camera.Main!.ScreenPointToRay(release);
        var toy = level.Engine.Resources.Instantiate(level.Engine.Resources.AddTemplate("Test/Toy",
            """{ "root": { "name": "Toy", "components": [ { "type": "DetonatorClick" }, { "type": "BoxCollider" } ] } }"""));
        // The toy goes on the ray through the release point, which is known only once the HUD is
        // laid out; that is why it is not passed to Build.
        toy.Transform.Position = ray.Origin + ray.Direction * 6f;
        level.Game.Step(2);
        var pressed = 0;
        Game.Gameplay.Bombs.BombManager.OnDemolishButtonPressed.Add(() => pressed++);

        level.Engine.Input.MovePointer(press);
        level.Engine.Input.PressPointer(Engine.Input.PointerButton.Left);
        // A frame runs between press and release, so the game sees the press while the pointer is
        // still over the button.
        level.Game.Step();
        level.Engine.Input.MovePointer(release);
        level.Engine.Input.ReleasePointer(Engine.Input.PointerButton.Left);
        level.Game.Step();
        level.Game.StepSeconds(0.3f);
        Assert.Equal(0, pressed);

        // The same tap started off the HUD presses it.
        level.Game.Tap(release);
        level.Game.StepSeconds(0.3f);
        // Shows that this point does reach the toy, so the 0 above comes from where the press
        // began.
        Assert.Equal(1, pressed);
    }
}
