/*
 * Checks how DemolitionManager turns fallen pieces into a share of the level, stars and money.
 * Some tests report pieces straight to CheckIfFragmentIsActivated, which isolates the counting;
 * others let pieces go, move or destroy them and step the game, which tests when a piece counts at
 * all. The share, the events and the money total are static, so they outlive a single manager, and
 * one test covers how a new manager resets the share. Most levels have ten pieces, where six make
 * a full share.
 */
using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Demolition;

public class DemolitionManagerTests
{
    /// <summary>
    /// The product is rounded to the nearest whole number, not up or down: 2 pieces give 1.2 and so
    /// 1, 3 give 1.8 and so 2, 101 give 60.6 and so 61. No pieces give 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(10, 6)]
    [InlineData(13, 8)]
    [InlineData(101, 61)]
    [InlineData(0, 0)]
    public void FullShare_IsSixtyPercentOfThePiecesRoundedInSinglePrecision(int pieces, int max) =>
        Assert.Equal(max, DemolitionManager.MaxCountFor(pieces));

    [Fact]
    public void TenPieces_StarsAtTwoFourAndSix_ThenTheShareStaysWhole_PayingThreeHundred()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        Assert.Equal(6, level.Demolition.MaxFragmentActivationCount);
        var shares = new List<float>();
        var stars = new List<int>();
        // Listeners go on before the first report, so that the lists hold each change in order.
        DemolitionManager.OnFragmentActivated.Add(() => shares.Add(DemolitionManager.FragmentsActivatedPercentage));
        DemolitionManager.OnStarEarned.Add(() => stars.Add(level.Demolition.StarsEarned));

        // Loops over level.Pieces because each counted piece is taken out of allFragments, which
        // ends up empty.
        foreach (var p in level.Pieces) level.Demolition.CheckIfFragmentIsActivated(p);

        // The event still fires for the four pieces past the full share, but the share stays at 1.
        // Stars come at 2/6, 4/6 and 6/6, the first shares to reach 0.33, 0.66 and 1.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 6, 6, 6, 6 }.Select(n => n / 6f), shares);
        Assert.Equal([1, 2, 3], stars);
        Assert.Equal([true, true, true], level.Demolition.IsStarEarned);
        Assert.Equal(300, PelvarMoney.TotalMoney);
        Assert.Equal(300, PelvarMoney.Instance!.MoneyCollectedInTheGame);
        Assert.Empty(level.Demolition.allFragments);
        // The manager works on the root's own list, not a copy, so counting a piece removes it
        // from root.Fragments too.
        Assert.Same(level.Root.Fragments, level.Demolition.allFragments);
    }

    [Fact]
    public void AHundredPieceShare_EarnsEachStarOnThePieceThatReachesItsThreshold_InSinglePrecision()
    {
        // 167 pieces make a full share of 100: 33/100 is exactly the float 0.33, and 0.33 in double is less than it.
        using var level = GameplayScene.Build([1, 0, 0], pieces: 167);
        Assert.Equal(100, level.Demolition.MaxFragmentActivationCount);
        var earnedAt = new List<int>();
        // Records the count at the moment the star is raised, which shows that the count is
        // already updated when listeners run.
        DemolitionManager.OnStarEarned.Add(() => earnedAt.Add(level.Demolition.FragmentActivationCount));

        foreach (var p in level.Pieces) level.Demolition.CheckIfFragmentIsActivated(p);

        // 32/100 is under the first threshold and 33/100 exactly on it, so equality must earn the
        // star. 99/100 is not enough for the third.
        Assert.Equal([33, 66, 100], earnedAt);
        Assert.Equal(300, PelvarMoney.TotalMoney);
    }

    [Fact]
    public void TwoPieces_TheFirstFillsTheMeterButEarnsOneStar_TheThirdStarNeverComes()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 2);
        level.Demolition.CheckIfFragmentIsActivated(level.Pieces[0]);
        // With two pieces the full share is one piece, so the first report takes the share from 0
        // to 1 and passes all three thresholds at once.
        Assert.Equal(1f, DemolitionManager.FragmentsActivatedPercentage);
        // One report earns at most one star, in order. The second piece brings the second star,
        // and no third piece is left to bring the third.
        Assert.Equal([true, false, false], level.Demolition.IsStarEarned);
        level.Demolition.CheckIfFragmentIsActivated(level.Pieces[1]);
        Assert.Equal([true, true, false], level.Demolition.IsStarEarned);
        Assert.Equal(150, PelvarMoney.TotalMoney);
    }

    [Fact]
    public void APieceLetGo_CountsOnlyOnceItHasMovedThreeQuartersOfAMetre_AndOnlyOnce()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        var piece = level.Pieces[3];
        var start = piece.Transform.Position;
        piece.Activate(checkConnectivity: false);
        level.Game.Step(30);
        // Let go, but resting where it stood: to the player it still stands.
        Assert.Equal(0, level.Demolition.FragmentActivationCount);

        // Stopped first, so that the step adds next to no travel to the 0.74 set by hand; the
        // limit is only 0.01 away.
        piece.RigidBody!.Velocity = Vector3.Zero;
        piece.Transform.Position = start + new Vector3(0, 0, 0.74f);
        level.Game.Step();
        Assert.Equal(0, level.Demolition.FragmentActivationCount);

        piece.Transform.Position = start + new Vector3(0, 0, 0.76f);
        level.Game.Step();
        // 0.74 did not count and 0.76 does, measured from where the piece first stood and not from
        // its last position.
        Assert.Equal(1, level.Demolition.FragmentActivationCount);
        Assert.Equal(1f / 6f, DemolitionManager.FragmentsActivatedPercentage);

        // Moving on, or being destroyed afterwards, does not count it again; a stranger is never counted.
        piece.Transform.Position = start + new Vector3(0, 0, 3f);
        level.Game.Step();
        Engine.Core.Component.Destroy(piece.SceneObject);
        level.Game.Step();
        // The root is a fracture body too, but not one of the level's pieces, so reporting it must
        // change nothing.
        level.Demolition.CheckIfFragmentIsActivated(level.Root);
        Assert.Equal(1, level.Demolition.FragmentActivationCount);
        Assert.Equal([piece], level.Demolition.activatedRigids);
    }

    [Fact]
    public void AnyPieceFasterThan_FindsWhicheverPieceMoves_AfterTheOneFoundLastStops()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        // Pieces are let go first, so that each has a moving body whose velocity can be set.
        foreach (var p in level.Pieces) p.Activate(checkConnectivity: false);
        level.Game.Step();
        // Sets one piece's speed and steps once, so the manager is asked about the state after a
        // simulated step.
        void Throw(int piece, float speed)
        {
            level.Pieces[piece].RigidBody!.Velocity = new Vector3(0, 0, speed);
            level.Game.Step();
        }
        Assert.False(level.Demolition.AnyPieceFasterThan(1f));

        Throw(6, 5f);
        Assert.True(level.Demolition.AnyPieceFasterThan(1f));
        Throw(6, 0f);
        // Piece 2 comes before piece 6 in the list, so a search that only looked onward from the
        // last piece found would miss it.
        Throw(2, 5f);
        Assert.True(level.Demolition.AnyPieceFasterThan(1f));
        // The same piece moves at about 5, so the answer depends on the speed asked for.
        Assert.False(level.Demolition.AnyPieceFasterThan(10f));
        Throw(2, 0f);
        Assert.False(level.Demolition.AnyPieceFasterThan(1f));
    }

    [Fact]
    public void APieceLetGo_ThenDestroyedInPlace_CountsAtItsDestruction()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        var piece = level.Pieces[2];
        piece.Activate(checkConnectivity: false);
        level.Game.Step();
        Assert.Equal(0, level.Demolition.FragmentActivationCount);
        Engine.Core.Component.Destroy(piece.SceneObject);
        // Destroy takes effect during the step, so the count is read only after it.
        level.Game.Step();
        Assert.Equal(1, level.Demolition.FragmentActivationCount);
        // A destroyed piece is counted as moved although it never travelled, which keeps the two
        // counts equal.
        Assert.Equal(1, level.Demolition.MovedPieceCount);
    }

    [Fact]
    public void AFallingRow_CountsWhatCameDown_AndTheMovedCountAgreesWithTheCount()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        // The whole row is let go; half of it is thrown off the row, the other half rests where it stood.
        foreach (var p in level.Pieces) p.Activate(checkConnectivity: false);
        level.Game.Step();
        // Thrown up and sideways, so the five pieces clear the row and travel well past 0.75
        // metres in the two seconds.
        for (var i = 0; i < 5; i++) level.Pieces[i].RigidBody!.Velocity = new Vector3(0, 3f, 4f);
        level.Game.StepSeconds(2f);

        Assert.Equal(5, level.Demolition.FragmentActivationCount);
        Assert.Equal(5, level.Demolition.MovedPieceCount);
        // 5/6 is about 0.83, past 0.66 but short of the full share, so two stars.
        Assert.Equal([true, true, false], level.Demolition.IsStarEarned);
    }

    [Fact]
    public void APieceDestroyedBeforeAnyReport_CountsAtItsDestruction()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        Assert.All(level.Pieces, p => Assert.NotNull(p.GetComponent<FragmentDestroy>()));
        // DestroyImmediate works within the call, so no step is needed before the count. This
        // piece was never let go or reported, yet it counts.
        level.Engine.DestroyImmediate(level.Pieces[0].SceneObject);
        Assert.Equal(1, level.Demolition.FragmentActivationCount);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("fail")]
    public void AfterTheResult_FallingPiecesCountForNothing(string result)
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        level.Demolition.CheckIfFragmentIsActivated(level.Pieces[0]);
        (result == "complete" ? PelvarObserver.OnGameComplete : PelvarObserver.OnGameFail).Raise();
        // Read after the result is raised, so that anything the result itself pays is not mistaken
        // for money from falling pieces.
        var money = PelvarMoney.TotalMoney;
        foreach (var p in level.Pieces.Skip(1)) p.Activate(checkConnectivity: false);
        // Still the one piece reported before the result, and 1/6 is too little for a star.
        Assert.Equal(1f / 6f, DemolitionManager.FragmentsActivatedPercentage);
        Assert.Equal([false, false, false], level.Demolition.IsStarEarned);
        Assert.Equal(money, PelvarMoney.TotalMoney);
    }

    [Fact]
    public void ANewLevel_StartsFromNoShare_AndLeavingALevelEarnsNothing()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        // A value other than zero, so that a reset can be told from a share that was never set.
        DemolitionManager.FragmentsActivatedPercentage = 0.8f;
        var second = new Engine.Core.SceneObject("second").AddComponent<DemolitionManager>();
        // A second manager beside a living one must leave the running level's share alone.
        Assert.Equal(0.8f, DemolitionManager.FragmentsActivatedPercentage);
        level.Engine.Destroy(level.Demolition.SceneObject);
        level.Game.Step();
        Engine.Core.Component.Destroy(second.SceneObject);
        level.Game.Step();
        // With both earlier managers gone, this one becomes the Instance and clears the share at
        // once, before any step.
        var third = new Engine.Core.SceneObject("third").AddComponent<DemolitionManager>();
        Assert.Same(third, DemolitionManager.Instance);
        Assert.Equal(0f, DemolitionManager.FragmentsActivatedPercentage);

        using var next = GameplayScene.Build([1, 0, 0], pieces: 10);
        next.Engine.Scenes.AddScene("Scenes/Level01.scene.json");
        // Loads the scene just added, which is the last index. Leaving the built level takes its
        // pieces away, and though destroyed pieces normally count, none of them may pay here.
        next.Engine.Scenes.LoadNow(next.Engine.Scenes.SceneCount - 1);
        Assert.Equal(0, PelvarMoney.TotalMoney);
    }

    [Fact]
    public void DisableRigids_HidesTheCountedPiecesOnce()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 3, extraObjects: null);
        // Hiding shows in a renderer's Enabled flag, so each piece is given a renderer to check.
        foreach (var p in level.Pieces) p.SceneObject.AddComponent<MeshRenderer>();
        level.Demolition.CheckIfFragmentIsActivated(level.Pieces[1]);
        level.Demolition.DisableRigids = true;
        level.Game.Step();
        // The flag is a single request: the step carries it out and clears it.
        Assert.False(level.Demolition.DisableRigids);
        Assert.Equal([true, false, true], level.Pieces.Select(p => p.GetComponent<MeshRenderer>()!.Enabled));
    }
}
