using System.Numerics;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.Gameplay;

/// <summary>The shipped game played through level 1 as a player does it: nothing but presses of the pointer.</summary>
public class PlayLevelOneTests
{
    private static UiElementInfo Element(GameTestHost game, string name) =>
        UiQuery.Find(game.Engine, name) ?? throw new Xunit.Sdk.XunitException(
            $"\"{name}\" is not on screen; visible: {string.Join(", ", UiQuery.Elements(game.Engine).Select(e => e.Name).Distinct())}");

    private static void Press(GameTestHost game, string name)
    {
        game.Tap(Element(game, name).Center);
        game.Step(2);
    }

    private static string[] Stack() => UIManager.I!.Stack.Select(s => s.id!.ToString()).ToArray();

    /// <summary>Where a point of the house (4 by 3 cells about the origin) is on the screen, seen through the main camera.</summary>
    private static Vector2 OnTheHouse(float x, float y, float z)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void LevelOne_StartPlaceChangeTypeDetonate_EarnsStarsAndMoneyKeptAfterARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            int paid;
            // Level 3, the first with two bomb types: a terraced block of 4 by 3 cells about the origin, one storey at the front.
            using (var game = GameTestHost.Start(dir, beforeStartup: e => { e.Prefs.SetInt("LevelNumber", 3); e.Prefs.SetInt("LevelNumberFake", 3); }))
            {
                game.StepUntil(() => BombManager.Instance != null && Stack().SequenceEqual(["MainMenu"]), what: "level 3 and the main menu");
                // The main menu lets the level show through: a click on the building there spends nothing.
                game.Tap(OnTheHouse(0.5f, 1.2f, 1.5f));
                Assert.Equal(0, BombManager.Instance!.ActiveBombCount);

                Press(game, "Button_StartGame");
                Assert.Equal(["Game"], Stack());
                Assert.Equal("x2", Element(game, "Button_BombType0").Text);
                Assert.Equal("x1", Element(game, "Button_BombType1").Text);
                Assert.Null(UiQuery.Find(game.Engine, "Button_BombType2"));
                Assert.Null(UiQuery.Find(game.Engine, "Button_DebugGameComplete"));

                // Low at both ends of the front wall, then the cluster bomb on the side wall.
                game.Tap(OnTheHouse(-1.5f, 0.3f, 1.5f));
                game.Step(10);
                game.Tap(OnTheHouse(1.5f, 0.3f, 1.5f));
                game.Step(10);
                Assert.Equal("x0", Element(game, "Button_BombType0").Text);
                Press(game, "Button_BombType1");
                Assert.Equal(1, BombManager.Instance.CurrentBombType);
                game.Tap(OnTheHouse(2f, 0.3f, 0f));
                game.StepSeconds(0.6f);
                Assert.Equal("x0", Element(game, "Button_BombType1").Text);
                Assert.Equal(3, BombManager.Instance.ActiveBombCount);
                Assert.Equal(3, GameplayState.Capture(game.Engine)!.Placed.Count);

                Press(game, "Button_Detonate");
                game.StepUntil(() => Stack().SequenceEqual(["CompleteMenu"]) || Stack().SequenceEqual(["FailMenu"]), 600, "the level's result");

                var demolition = DemolitionManager.Instance!;
                var share = DemolitionManager.FragmentsActivatedPercentage;
                Assert.True(share >= 0.33f, $"share {share}");
                Assert.Equal(["CompleteMenu"], Stack());
                Assert.True(GameManager.GameHasFinished);
                Assert.True(demolition.IsStarEarned[0]);
                Assert.Equal(share >= 0.66f, demolition.IsStarEarned[1]);
                Assert.Equal(share >= 1f, demolition.IsStarEarned[2]);
                paid = demolition.MoneyEarned;
                Assert.Equal(paid, PelvarMoney.TotalMoney);
                Assert.Equal(paid, PelvarMoney.Instance!.MoneyCollectedInTheGame);

                // The result stops the counting: what falls from now on earns nothing.
                var counted = demolition.FragmentActivationCount;
                game.StepSeconds(2f);
                Assert.Equal(counted, demolition.FragmentActivationCount);
                Assert.Equal(paid, PelvarMoney.TotalMoney);
                Assert.Single(game.Engine.Analytics.ProgressionEvents, e => e.Text == "Level3 Completed");
                Assert.Empty(game.Engine.CallInExceptions);
            }

            using var again = GameTestHost.Start(dir);
            again.StepUntil(() => Stack().SequenceEqual(["MainMenu"]) && BombManager.Instance != null, what: "the main menu after the restart");
            Assert.Equal(paid, PelvarMoney.TotalMoney);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
