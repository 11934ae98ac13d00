/*
 * Exercises a bomb manager's stock, selection, list of active bombs, detonation and level result,
 * mostly inside a small level from GameplayScene.Build, and checks that inconsistent level content
 * is refused on loading. Build has already run the first frame, so counters added to the static
 * events afterwards miss the starting announcement. Time passes only when a test steps the host. A
 * press raises its event and sets off the first bomb a quarter of a second later, and once the
 * stock is empty the result follows three seconds after that at the earliest.
 */
using System.Numerics;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Bombs;

public class BombManagerTests
{
    /// <summary>
    /// In the second row the selected type is empty, so the two bombs of another type don't help.
    /// In the fourth, index 5 lies outside the three types and is refused without an exception. A
    /// refusal leaves the stock and the labels alone.
    /// </summary>
    [Theory]
    // stock, selected, can fire, stock after, label refreshes
    [InlineData(new[] { 3, 1, 1 }, 0, true, new[] { 2, 1, 1 }, 1)]
    [InlineData(new[] { 0, 2, 0 }, 0, false, new[] { 0, 2, 0 }, 0)]
    [InlineData(new[] { 0, 2, 0 }, 1, true, new[] { 0, 1, 0 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 5, false, new[] { 1, 1, 1 }, 0)]
    public void CheckIfCanFireBomb_TakesOneOfTheSelectedTypeOnlyWhenThereIsOne(int[] stock, int selected, bool fires, int[] after, int refreshes)
    {
        using var level = GameplayScene.Build(stock);
        level.Bombs.CurrentBombType = selected;
        var raised = 0;
        BombManager.UpdateBombText.Add(() => raised++);

        Assert.Equal(fires, level.Bombs.CheckIfCanFireBomb());
        Assert.Equal(after, level.Bombs.NumberOfBombs);
        Assert.Equal(refreshes, raised);
    }

    [Fact]
    public void StartingStock_IsAnnouncedOnceBeforeTheFirstFrame()
    {
        // Uses a bare host instead of a built level, because Build would already have run the
        // frame in which the announcement comes.
        using var game = Support.GameTestHost.Create();
        var raised = 0;
        BombManager.UpdateBombText.Add(() => raised++);
        var manager = new Engine.Core.SceneObject("bombs").AddComponent<BombManager>();
        manager.NumberOfBombs = [2, 0, 0];
        Assert.Equal(0, raised);
        // Three frames rather than one, so that an announcement repeated every frame would count
        // 3.
        game.Step(3);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ActiveList_HoldsEachBombOnce_AndRemovingAStrangerDoesNothing()
    {
        using var level = GameplayScene.Build([3, 0, 0]);
        var a = level.Place(new Vector3(0, 1, 0))!;
        var b = level.Place(new Vector3(2, 1, 0))!;
        // Spawning already put this bomb on the list, so adding it again must leave the list at
        // two entries.
        level.Bombs.AddToActiveBombs(a);
        Assert.Equal([a, b], level.Bombs.ActiveBombs);
        level.Bombs.RemoveFromActiveBombs(a);
        // By now the bomb is a stranger to the list, and removing it must neither throw nor touch
        // b.
        level.Bombs.RemoveFromActiveBombs(a);
        Assert.Equal([b], level.Bombs.ActiveBombs);
    }

    [Fact]
    public void UpdateBombType_AlreadySelected_StillPlaysTheSoundAndRefreshesTheLabels()
    {
        using var level = GameplayScene.Build([1, 1, 1]);
        // Selects type 1 beforehand, so that the call under test finds it already selected.
        level.Bombs.UpdateBombType(1);
        var raised = 0;
        BombManager.UpdateBombText.Add(() => raised++);
        // The Select clip lasts one second and 70 frames at 60 a second are about 1.17, so the
        // first selection's sound has ended and any Select heard later belongs to the second call.
        level.Game.Step(70);
        Assert.DoesNotContain("Select", level.Playing());

        level.Bombs.UpdateBombType(1);

        Assert.Equal(1, level.Bombs.CurrentBombType);
        Assert.Equal(1, raised);
        Assert.Contains("Select", level.Playing());
    }

    [Fact]
    public void SpawnBomb_TypeOutsideTheTemplates_MakesNothing()
    {
        using var level = GameplayScene.Build([1, 1]);
        // With two templates the valid indices are 0 and 1, so 2 is the first one past the end.
        level.Bombs.CurrentBombType = 2;
        Assert.Null(level.Bombs.SpawnBomb(Vector3.Zero, Vector3.One, Quaternion.Identity));
        // Stock is taken by CheckIfCanFireBomb, not by the spawn, so a spawn that makes nothing
        // has nothing to give back.
        Assert.Equal([1, 1], level.Bombs.NumberOfBombs);
        Assert.Equal(0, level.Bombs.ActiveBombCount);
    }

    [Fact]
    public void Detonation_StaggersThePlacedBombsByPlacementOrder_FromAQuarterSecondAfterThePress()
    {
        using var level = GameplayScene.Build([5, 0, 0], pieces: 2);
        var bombs = Enumerable.Range(0, 5).Select(i => level.Place(new Vector3(i * 3, 5, -20))!).ToList();
        level.Game.StepSeconds(0.6f);
        var exploded = new List<(int Bomb, float At)>();
        var pressAt = level.Engine.Time.Time;

        level.Bombs.PressDemolishButton();
        // 150 frames are 2.5 seconds, enough for the fifth bomb, due at 0.25 + 4 * 0.4 = 1.85
        // seconds.
        for (var f = 0; f < 150; f++)
        {
            level.Game.Step();
            // Records a bomb only in the first frame it is found dead, so the list keeps the order
            // of the explosions and one time for each bomb.
            for (var i = 0; i < bombs.Count; i++)
                if (!bombs[i].IsAlive && exploded.All(e => e.Bomb != i)) exploded.Add((i, level.Engine.Time.Time - pressAt));
        }

        Assert.Equal([0f, 0.4f, 0.8f, 1.2f, 1.6f], bombs.Select(b => b.BombCountDownDelay));
        Assert.Equal([0, 1, 2, 3, 4], exploded.Select(e => e.Bomb));
        // Deaths are noticed only after a whole step, hence up to two frames of lateness. Bomb 3,
        // for example, must go between 1.45 and about 1.483 seconds, with a thousandth allowed
        // below for rounding.
        for (var i = 0; i < 5; i++) Assert.InRange(exploded[i].At, 0.25f + i * 0.4f - 0.001f, 0.25f + i * 0.4f + 2f / 60f);
    }

    [Fact]
    public void Detonation_CollectsTheYoungGenerations_AtThePressItself_BeforeTheBlast()
    {
        // The collection the blast would otherwise meet in the middle of the collapse happens in the quiet frame of the press.
        using var level = GameplayScene.Build([1, 0, 0], quietCollections: true);
        level.Place(new Vector3(0, 5, -20));
        // The count for generation 1 also rises with a full collection. No frame is stepped
        // between this reading and the check, so the collection has to happen inside the press
        // call.
        var before = GC.CollectionCount(1);

        level.Bombs.PressDemolishButton();

        Assert.True(GC.CollectionCount(1) > before, "no collection at the press");
    }

    [Fact]
    public void Detonation_WithNoBombsPlaced_StillPlaysTheButtonSoundAndRaisesTheEvent()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var raised = 0;
        BombManager.OnDemolishButtonPressed.Add(() => raised++);
        level.Bombs.PressDemolishButton();
        // 0.2 seconds is still short of the quarter-second delay; the next 0.1 takes the total
        // past it.
        level.Game.StepSeconds(0.2f);
        Assert.Equal(0, raised);
        level.Game.StepSeconds(0.1f);
        Assert.Equal(1, raised);
        Assert.Contains("Press", level.Playing());
        // Nothing was placed, so one bomb is still in stock and the level goes on.
        Assert.False(level.Bombs.IsResultPending);
    }

    [Theory]
    // stock left after placing: the selected type empty but another type still holding bombs does not end the level
    [InlineData(new[] { 1, 1, 0 }, false)]
    [InlineData(new[] { 1, 0, 0 }, true)]
    public void Detonation_EndsTheLevelOnlyWhenEveryStockIsEmpty(int[] stock, bool ends)
    {
        using var level = GameplayScene.Build(stock);
        // Placing uses up one bomb of type 0, so the rows reach the press with {0, 1, 0} and {0,
        // 0, 0}.
        level.Place(new Vector3(0, 5, -20));
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.5f);
        Assert.Equal(ends, level.Bombs.IsResultPending);
    }

    [Fact]
    public void Recall_IntoAnEmptiedStock_KeepsTheLevelGoing()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var bomb = level.Place(new Vector3(0, 5, -20))!;
        level.Game.StepSeconds(0.6f);
        // The recall comes before the press, so the stock is no longer empty when the detonation
        // checks it.
        bomb.RecallBomb(new Vector3(0, 3, 10));
        level.Bombs.PressDemolishButton();
        // Four seconds run past the 3.25 at which a result would have come.
        level.Game.StepSeconds(4f);
        Assert.False(level.Bombs.IsResultPending);
        Assert.False(GameManager.GameHasFinished || GameManager.GameHasFailed);
    }

    [Fact]
    public void TwoPressesATenthApart_GiveOneResultOneWinSoundAndOneEvent_ThreeAndAQuarterSecondsAfterThePress()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 4);
        level.Place(new Vector3(0, 5, -20));
        level.Game.StepSeconds(0.6f);
        // Enough of the building down to pass.
        level.Demolition.CheckIfFragmentIsActivated(level.Pieces[0]);
        var completes = 0;
        var pending = 0;
        PelvarObserver.OnGameComplete.Add(() => completes++);
        BombManager.OnLevelResultPending.Add(() => pending++);
        var pressAt = level.Engine.Time.Time;

        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.1f);
        // This press lands before the first one's delay is over. Were the timing restarted by it,
        // the result would come at 3.35 seconds, beyond the upper limit of about 3.283.
        level.Bombs.PressDemolishButton();
        float? resultAt = null;
        for (var f = 0; f < 300 && resultAt == null; f++)
        {
            level.Game.Step();
            if (completes > 0) resultAt = level.Engine.Time.Time - pressAt;
        }
        // Runs on after the result, so that a second one caused by the second press would show in
        // the counts.
        level.Game.StepSeconds(4f);

        Assert.Equal(1, completes);
        Assert.Equal(1, pending);
        Assert.InRange(resultAt!.Value, 3.25f - 0.001f, 3.25f + 2f / 60f);
        Assert.True(GameManager.GameHasFinished);
        Assert.Single(level.Engine.Analytics.Events, e => e.Text != null && e.Text.Contains("Completed", StringComparison.Ordinal));
    }

    /// <summary>
    /// With nothing moving, the result comes at 0.25 + 3 = 3.25 seconds. A piece moving until 5
    /// seconds holds it back until shortly after it stops. One moving for 30 seconds is given up on
    /// at 13.25, ten seconds past the earliest result.
    /// </summary>
    [Theory]
    // seconds after the press a piece keeps visibly moving (0: never), earliest and latest result after the press
    [InlineData(0f, 3.25f, 3.3f)]
    [InlineData(5f, 5.5f, 6.2f)]
    [InlineData(30f, 13.25f, 13.3f)]
    public void Result_WaitsForAFallingBuildingToLand_ButNotForEver(float fallingUntil, float earliest, float latest)
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 4);
        level.Place(new Vector3(0, 5, -20));
        level.Game.StepSeconds(0.6f);
        var falling = level.Pieces[0];
        falling.Activate(checkConnectivity: false);
        level.Game.Step();
        var results = 0;
        PelvarObserver.OnGameComplete.Add(() => results++);
        PelvarObserver.OnGameFail.Add(() => results++);
        var pressAt = level.Engine.Time.Time;

        level.Bombs.PressDemolishButton();
        float? resultAt = null;
        // The loop goes on for 16 seconds even after a result, which is what lets the count below
        // catch a second one.
        for (var f = 0; f < 60 * 16; f++)
        {
            var t = level.Engine.Time.Time - pressAt;
            // A piece still tumbling in the picture, as a tower's top does: kept turning until its fall ends.
            if (t < fallingUntil) falling.RigidBody!.AngularVelocity = new Vector3(0, 6f, 0);
            level.Game.Step();
            if (results > 0 && resultAt == null) resultAt = level.Engine.Time.Time - pressAt;
        }

        Assert.Equal(1, results);
        Assert.InRange(resultAt!.Value, earliest, latest);
    }

    /// <summary>
    /// 0.32999998f is the float just below 0.33f, so the first two rows pin the limit to a single
    /// step and show that 0.33 itself passes.
    /// </summary>
    [Theory]
    [InlineData(0.33f, true)]
    [InlineData(0.32999998f, false)]
    [InlineData(0f, false)]
    public void Result_PassesFromAThirdOfTheBuilding_InSinglePrecision(float share, bool completes)
    {
        // An empty stock lets a press alone end the level, with no bomb to place.
        using var level = GameplayScene.Build([0, 0, 0]);
        var result = "";
        PelvarObserver.OnGameComplete.Add(() => result = "complete");
        PelvarObserver.OnGameFail.Add(() => result = "fail");
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(3.2f);
        // Set 0.05 seconds before the result is due, so the share is judged as it stands then, not
        // as it stood at the press.
        DemolitionManager.FragmentsActivatedPercentage = share;
        level.Game.StepSeconds(0.2f);
        Assert.Equal(completes ? "complete" : "fail", result);
    }
}

/// <summary>
/// Covers levels whose content contradicts itself: loading must throw, and the message must lead
/// the level's author to the template, the component and the field.
/// </summary>
public class BombManagerContentTests
{
    /// <summary>
    /// The second row has matching counts but two templates swapped, since a template's own bomb
    /// type must equal its index in the list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { "Test/Standard", "Test/Standard1", "Test/Standard2" }, "NumberOfBombs has 2 types but _bombPrefabs has 3", "NumberOfBombs")]
    [InlineData(new[] { 1, 1, 1 }, new[] { "Test/Standard", "Test/Standard2", "Test/Standard1" }, "_bombPrefabs[1]: the template \"Test/Standard2\" is bomb type 2, not 1", "_bombPrefabs")]
    [InlineData(new[] { 1, -1, 1 }, new[] { "Test/Standard", "Test/Standard1", "Test/Standard2" }, "NumberOfBombs[1] is -1", "NumberOfBombs")]
    public void ALevelWhoseStockAndTemplatesDisagree_FailsToLoad_NamingTheFileAndTheField(int[] stock, string[] templates, string problem, string field)
    {
        var e = Assert.Throws<Engine.Content.ContentException>(() => GameplayScene.Build(stock, templates: templates));
        Assert.Contains("Test/Level", e.Message);
        Assert.Contains("BombManager", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(field, e.Field);
        Assert.Contains($"field {field}: ", e.Message);
        // .NET's argument exceptions append "(Parameter ...)" to their message; that suffix must
        // not leak into the text the author reads.
        Assert.DoesNotContain("(Parameter", e.Message);
    }
}
