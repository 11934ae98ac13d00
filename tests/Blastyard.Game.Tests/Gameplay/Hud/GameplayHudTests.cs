/*
 * Exercises the gameplay HUD in a small built scene of 20 pieces, without the menus: bomb buttons,
 * demolition meter, stars, the detonate button and the view's visibility. Level adds the HUD
 * template to the scene, and Play sets the static started flag and steps a frame so that the view
 * appears. Some tests drive the real bombs and pieces, while others set the static demolition
 * values and raise their events directly. The last two feed in broken content and check what the
 * load error names.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Hud;

public class GameplayHudTests
{
    private const string Hud = """{ "template": "UI/GameplayHud" }""";

    private static GameplayScene Level(int[] stock, int selected = 0)
    {
        var scene = GameplayScene.Build(stock, pieces: 20, extraObjects: Hud);
        if (selected != 0) scene.Bombs.UpdateBombType(selected);
        return scene;
    }

    /// <summary>
    /// Searches all objects, shown or not, whereas UiQuery.Find returns null for a button that is
    /// not offered. Tests use this one to read hidden elements and UiQuery to tell whether the
    /// player can see them.
    /// </summary>
    private static SceneObject Element(GameplayScene scene, string name) =>
        scene.Engine.AllObjects().First(o => o.Name == name);

    /// <summary>
    /// Gives the label's raw text with its size markup. UiQuery's Text for the same button comes
    /// without it, as "x3".
    /// </summary>
    private static string Label(GameplayScene scene, int type) =>
        Element(scene, $"Button_BombType{type}").GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    private static Color Tint(GameplayScene scene, int type) => Element(scene, $"Button_BombType{type}").GetComponent<Image>()!.Color;

    /// <summary>
    /// Sets the flag without raising OnGameStart; the step is needed for the HUD to notice the
    /// change.
    /// </summary>
    private static void Play(GameplayScene scene)
    {
        GameManager.GameHasStarted = true;
        scene.Game.Step();
    }

    [Fact]
    public void BombButtons_FirstFrame_ShowEachStockWithASmallX_TintOnlyTheSelected_AndOfferOnlyStockedTypes()
    {
        using var scene = Level([3, 2, 0]);
        Play(scene);

        Assert.Equal(["<size=75%>x</size>3", "<size=75%>x</size>2", "<size=75%>x</size>0"], Enumerable.Range(0, 3).Select(t => Label(scene, t)));
        Assert.Equal("x3", UiQuery.Find(scene.Engine, "Button_BombType0")!.Text);
        var selected = Tint(scene, 0);
        Assert.NotEqual(Color.White, selected);
        Assert.Equal(Color.White, Tint(scene, 1));
        // The level has no bombs of the last type: its button is not offered.
        Assert.NotNull(UiQuery.Find(scene.Engine, "Button_BombType1"));
        Assert.Null(UiQuery.Find(scene.Engine, "Button_BombType2"));
    }

    [Fact]
    public void BombButtons_ATypeWithoutStock_LeavesNoGap()
    {
        float X(GameplayScene scene, int type) => UiQuery.Find(scene.Engine, $"Button_BombType{type}")!.Rect.X;
        float pitch;
        // The first scene is closed before the second is built, so the pitch is kept in a variable
        // outside the block.
        using (var all = Level([3, 2, 1]))
        {
            Play(all);
            pitch = X(all, 1) - X(all, 0);
            Assert.True(pitch > 0);
        }

        using var scene = Level([3, 0, 2]);
        Play(scene);

        Assert.Null(UiQuery.Find(scene.Engine, "Button_BombType1"));
        // With type 1 out of the row, type 2 stands one pitch from type 0. If neighbours are 90
        // apart, the distance must be 90 and not 180.
        Assert.Equal(pitch, X(scene, 2) - X(scene, 0), 2);
    }

    [Fact]
    public void BombButton_Clicked_SelectsItsTypeAndRetints_AgainKeepsTheTintAndReplaysTheSound()
    {
        using var scene = Level([3, 2, 1]);
        Play(scene);
        var selected = Tint(scene, 0);

        UiQuery.Tap(scene.Engine, "Button_BombType2");
        Assert.Equal(2, scene.Bombs.CurrentBombType);
        Assert.Equal(selected, Tint(scene, 2));
        Assert.Equal(Color.White, Tint(scene, 0));
        // Select playing at the end speaks for the second tap only if the first tap's sound is
        // over by then, hence the gap.
        scene.Game.StepSeconds(1.1f);

        UiQuery.Tap(scene.Engine, "Button_BombType2");
        Assert.Equal(selected, Tint(scene, 2));
        Assert.Contains("Select", scene.Playing());
    }

    [Fact]
    public void BombButtons_PlacingAndRecalling_FollowTheStock()
    {
        using var scene = Level([2, 1]);
        Play(scene);
        var bomb = scene.Place(new Vector3(0, 1, 0.5f))!;
        scene.Game.Step();
        Assert.Equal("x1", UiQuery.Find(scene.Engine, "Button_BombType0")!.Text);
        // Gives the bomb time to land before it is recalled; the stock must then return to its
        // full 2.
        scene.Game.StepSeconds(1.5f);
        bomb.RecallBomb(new Vector3(0, 3, 10));
        scene.Game.Step();
        Assert.Equal("x2", UiQuery.Find(scene.Engine, "Button_BombType0")!.Text);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0f, 1)]
    [InlineData(0f, 2)]
    [InlineData(0.33f, 1)]
    [InlineData(0.66f, 2)]
    public void Meter_AQuarterSecondAfterAStarLights_StandsAtThatStarsMark(float from, int star)
    {
        using var scene = Level([1]);
        var meter = Element(scene, "Image_DemolitionMeter");
        var fill = meter.GetComponent<Image>()!;
        var threshold = DemolitionManager.StarThresholds[star];
        // Starts the bar where the row says, so that the later stars are tried both from empty and
        // from part of the way.
        fill.FillAmount = from;

        // The worst case: the whole way to the star's share in one frame.
        DemolitionManager.FragmentsActivatedPercentage = threshold;
        DemolitionManager.OnFragmentActivated.Raise();
        scene.Game.StepSeconds(0.25f);
        // The bar may lag by 0.02 but hardly overshoot: for a threshold of 0.5, a fill from 0.48
        // to 0.501 passes.
        Assert.InRange(fill.FillAmount, threshold - 0.02f, threshold + 0.001f);

        // The star's mark stands where that fill ends on the bar.
        var bar = meter.GetComponent<RectLayout>()!.Rect;
        var mark = Element(scene, $"Star_{star}").GetComponent<RectLayout>()!.Rect;
        // For a bar starting at 100 and 200 wide, a threshold of 0.5 puts the mark's centre at
        // 200, give or take half a pixel.
        Assert.Equal(bar.X + threshold * bar.Width, mark.Center.X, 0.5f);
    }

    [Fact]
    public void Stars_EarnedOneByOne_TurnFullAndPunchOnce()
    {
        using var scene = Level([1]);
        Play(scene);
        var star0 = Element(scene, "Star_0");
        var star1 = Element(scene, "Star_1");
        var rest = star0.Transform.LocalScale;

        // A third of the building down earns the first star (20 pieces, 12 make the whole).
        foreach (var piece in scene.Pieces.Take(4)) scene.Demolition.CheckIfFragmentIsActivated(piece);
        // Three frames are enough for the sprite to change and still fall within the punch, so the
        // scale differs from rest. After a further 0.4 seconds it must be back exactly.
        scene.Game.Step(3);
        Assert.Equal("StarFull", star0.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("StarEmpty", star1.GetComponent<Image>()!.Sprite!.Name);
        Assert.NotEqual(rest, star0.Transform.LocalScale);
        Assert.Equal(rest, star1.Transform.LocalScale);
        scene.Game.StepSeconds(0.4f);
        Assert.Equal(rest, star0.Transform.LocalScale);

        // Another star's news does not punch the first again.
        DemolitionManager.OnStarEarned.Raise();
        // The event carries no star number and is raised without new progress, so a star already
        // full has to recognise that the news is not its own.
        Assert.False(scene.Engine.Tweens.IsTweening(star0.Transform));
        Assert.Equal(Color.White, star0.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void View_ShownOnlyWhilePlaying_ThroughItsCanvasGroup_WithOneMeterSubscription()
    {
        using var scene = Level([1]);
        var hud = scene.Engine.FindObjectOfType<GameplayHud>()!;
        // Counted before the view is first shown and compared after it has been hidden:
        // subscribing on each showing would raise the number.
        var handlers = DemolitionManager.OnFragmentActivated.Count;
        Assert.False(hud.IsShown);
        Assert.Null(UiQuery.Find(scene.Engine, "Button_Detonate"));
        // A hidden view must also let the pointer through, or it would block clicks on the level.
        Assert.False(scene.Engine.UI.IsPointerOverGui(new Vector2(70, 880)));

        Play(scene);
        Assert.True(hud.IsShown);
        Assert.NotNull(UiQuery.Find(scene.Engine, "Button_Detonate"));

        GameManager.GameHasFinished = true;
        scene.Game.Step();
        Assert.False(hud.IsShown);
        // The object stays active while hidden, because visibility goes through the canvas group
        // and not through deactivation.
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal(handlers, DemolitionManager.OnFragmentActivated.Count);
    }

    [Fact]
    public void Detonate_DimmedUntilABombIsPlaced_PressesTheDetonator_AndGoesOnceTheResultIsOnItsWay()
    {
        using var scene = Level([1]);
        Play(scene);
        // Found but not interactable: before a bomb is placed the button is dimmed, not hidden.
        // Once the result is pending, the same lookup gives null.
        Assert.False(UiQuery.Find(scene.Engine, "Button_Detonate")!.Interactable);

        scene.Place(new Vector3(0, 1, 0.5f));
        scene.Game.StepSeconds(1.5f);
        Assert.True(UiQuery.Find(scene.Engine, "Button_Detonate")!.Interactable);
        UiQuery.Tap(scene.Engine, "Button_Detonate");
        scene.Game.StepSeconds(0.5f);

        Assert.True(scene.Bombs.IsResultPending);
        Assert.Null(UiQuery.Find(scene.Engine, "Button_Detonate"));
        // The meter and its stars stay in view while the building comes down.
        Assert.NotNull(UiQuery.Find(scene.Engine, "Image_DemolitionMeter"));
    }

    /// <summary>
    /// Types 3 and -1 lie just outside the three buttons' range of 0 to 2, and the last row leaves
    /// out the text reference. B is the root and B/L its label child, so the remaining references
    /// resolve.
    /// </summary>
    [Theory]
    [InlineData("\"_bombType\": 3, \"_bombsLeftText\": { \"ref\": \"B/L\" }, \"_buttonImage\": { \"ref\": \"B\" }", "_bombType 3")]
    [InlineData("\"_bombType\": -1, \"_bombsLeftText\": { \"ref\": \"B/L\" }, \"_buttonImage\": { \"ref\": \"B\" }", "_bombType -1")]
    [InlineData("\"_bombType\": 1, \"_buttonImage\": { \"ref\": \"B\" }", "_bombsLeftText")]
    public void BombButton_BadSettings_FailTheLoadNamingFileAndField(string fields, string named)
    {
        using var game = Support.GameTestHost.Create();
        var template = game.Engine.Resources.AddTemplate("Test/BadButton", $$"""
            { "root": { "name": "B", "components": [ { "type": "Image" }, { "type": "UpdateBombTextUI", {{fields}} } ],
              "children": [ { "name": "L", "components": [ { "type": "TextLabel" } ] } ] } }
            """);
        // The template is accepted when added; the refusal has to come from Instantiate, and its
        // message must name both the template and the field.
        var e = Assert.Throws<Engine.Content.ContentException>(() => game.Engine.Resources.Instantiate(template));
        Assert.Contains("Test/BadButton", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void StarMark_WithoutAnImage_IsRefusedForWhatItLacks_NotForItsSprite()
    {
        using var game = Support.GameTestHost.Create();
        // The star has a sprite name but no Image to show it on. The error must name the missing
        // Image, as a complaint about the sprite would send the level's author to the wrong field.
        var index = game.Engine.Scenes.PutSceneText("star.scene.json",
            """{ "objects": [ { "name": "Star", "components": [ { "type": "UpdateStarUI", "_starNumber": 1, "_starFullSprite": "StarFull" } ] } ] }""");

        var e = Assert.Throws<Engine.Content.ContentException>(() => game.Engine.Scenes.LoadNow(index));

        Assert.Contains("component UpdateStarUI: UpdateStarUI needs a Image on the same object", e.Message);
        Assert.DoesNotContain("_starFullSprite", e.Message);
    }
}
