/*
 * Drives level sharing through the running game's interface: the tests tap buttons by name, step
 * the game and read the notice, the clipboard and the data folder. `OpenMyLevels` brings up the
 * list for the export and import tests, while the drop test lets the game open it by itself. Saved
 * levels are read back from the host's data directory, so a notice alone does not pass for
 * success.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.UI;
using Blastyard.Game.Build;
using Blastyard.Game.Build.Sharing;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.Build.Sharing;

/// <summary>EXPORT, IMPORT and a dropped file as a player meets them in "My levels".</summary>
public class LevelSharingFlowTests
{
    /// <summary>
    /// The bomb count is the mark by which a test recognises its level after the trip.
    /// </summary>
    private static BuildPlan Plan(int bombs)
    {
        var plan = new BuildPlan();
        plan.Structures.Add(StructureDefaults.For(StructureKind.Block, new Vector3(0, 0, 0), 1));
        plan.Stock[0] = bombs;
        return plan;
    }

    /// <summary>
    /// Clears the screen stack first, then steps until the import button exists, because a queued
    /// screen is not there at once.
    /// </summary>
    private static void OpenMyLevels(GameTestHost game)
    {
        UIManager.I!.AllScreensPop();
        UIManager.I.QueuePush(ScreenIds.MyLevels);
        game.StepUntil(() => UiQuery.Find(game.Engine, "Button_ImportLevel") != null, what: "My levels opens");
    }

    [Fact]
    public void Export_PutsTheCodeOnTheClipboardAndInAFile_AndImportAddsItBack()
    {
        using var game = GameTestHost.PlayLevel(1);
        var saved = new SavedLevels(game.DataDirectory);
        // Saved before the screen opens, so that the list has an export button for it.
        saved.Save(Plan(4), []);
        OpenMyLevels(game);

        UiQuery.Tap(game.Engine, "Button_Export My level 1");
        game.Step(2);
        var code = game.Engine.Clipboard.GetText();
        Assert.StartsWith(LevelCode.Prefix, code);
        var file = Path.Combine(game.DataDirectory, LevelExchange.SharedFolderName, "MyLevel01" + LevelExchange.CodeSuffix);
        Assert.Equal(code, File.ReadAllText(file).Trim());
        Assert.Contains("is on the clipboard", UiQuery.Find(game.Engine, "Notice")!.Text);

        // The export left its code on the clipboard, and the import takes it from there.
        UiQuery.Tap(game.Engine, "Button_ImportLevel");
        game.Step(2);
        Assert.Contains("Added as My level 2", UiQuery.Find(game.Engine, "Notice")!.Text);
        Assert.NotNull(UiQuery.Find(game.Engine, "Button_Play My level 2"));
        // Index 1 is the imported copy, behind the level it was made from.
        Assert.Equal(4, saved.Load(game.Engine)[1].Plan.Stock[0]);
    }

    [Fact]
    public void Import_OfADamagedCode_SaysSoInOneLineAndAddsNothing()
    {
        using var game = GameTestHost.PlayLevel(1);
        var code = LevelCode.Encode(new LevelCodeContent(LevelSceneWriter.Write(Plan(2)), "{ \"solutions\": [] }"));
        // Replaces the third character from the end with 'x', or with 'y' if it already is 'x', so
        // the code keeps its length but is always changed.
        game.Engine.Clipboard.SetText(code[..^3] + (code[^3] == 'x' ? 'y' : 'x') + code[^2..]);
        OpenMyLevels(game);

        UiQuery.Tap(game.Engine, "Button_ImportLevel");
        game.Step(2);
        Assert.StartsWith("That level code is damaged", UiQuery.Find(game.Engine, "Notice")!.Text);
        Assert.Empty(new SavedLevels(game.DataDirectory).Load(game.Engine));
    }

    [Fact]
    public void DroppedCodeFile_OnTheMainMenu_AddsTheLevelAndOpensMyLevels()
    {
        using var game = GameTestHost.PlayLevel(1);
        var dropped = Path.Combine(game.DataDirectory, "from a friend.code.txt");
        File.WriteAllText(dropped, LevelCode.Encode(new LevelCodeContent(LevelSceneWriter.Write(Plan(5)), "{ \"solutions\": [] }")));

        // No screen is opened here: the drop itself has to lead to "My levels".
        game.Engine.Input.DropFiles([dropped]);
        game.StepUntil(() => UiQuery.Find(game.Engine, "Button_Play My level 1") != null, what: "My levels shows the dropped level");
        Assert.Contains("Added as My level 1", UiQuery.Find(game.Engine, "Notice")!.Text);
        Assert.Equal(5, Assert.Single(new SavedLevels(game.DataDirectory).Load(game.Engine)).Plan.Stock[0]);
    }
}
