/*
 * Takes a built level out as a text code and back in through `LevelExchange`, and checks that what
 * arrives is playable or that nothing arrives. The round trip builds and solves a level in one
 * game, then imports its code into a separate folder in a second game and replays the carried
 * solution for the same stars. The refusal tests start from a valid code made by `Encode`, spoil
 * it or encode content beyond a limit, and expect a `LevelCodeException`. Tests that write levels
 * elsewhere get a unique path from `TempFolder` and delete it in a `finally` block.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Build;
using Blastyard.Game.Build.Sharing;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Build.Sharing;

/// <summary>A saved level as a code: it goes to another player's data folder whole, and a bad code adds nothing.</summary>
public class LevelCodeTests
{
    /// <summary>
    /// Four bombs and then the press that ends the placing. All four come from stock slot 0, so a
    /// level played with these moves needs at least four there. The positions are tied to the two
    /// structures the round-trip test places at x = -2.5 and x = 3.5, so moving those means finding
    /// new moves.
    /// </summary>
    private static readonly SolutionStep[] Moves =
    [
        SolutionStep.Bomb(0, new Vector3(-4f, 0.28f, 1.35f)),
        SolutionStep.Bomb(0, new Vector3(-0.65f, 0.28f, -0.85f)),
        SolutionStep.Bomb(0, new Vector3(4.7f, 0.3f, 1.2f)),
        SolutionStep.Bomb(0, new Vector3(2.2f, 0.3f, 1.2f)),
        SolutionStep.Press(),
    ];

    /// <summary>
    /// The bomb count does two jobs: it lets a test recognise a level after import, and 9 takes the
    /// plan over the limit of 8 that the import enforces.
    /// </summary>
    private static BuildPlan SmallPlan(int bombs = 3)
    {
        var plan = new BuildPlan();
        plan.Structures.Add(StructureDefaults.For(StructureKind.Block, new Vector3(-2.5f, 0, 0), 1));
        plan.Structures.Add(StructureDefaults.For(StructureKind.Hall, new Vector3(4, 0, 1), 2));
        plan.Barrels.Add(new Vector3(1, BuildPlan.BarrelHeight, 3));
        plan.Stock[0] = bombs;
        return plan;
    }

    /// <summary>
    /// Returns a path without creating the folder. The bad-code test depends on that, because a
    /// folder that exists afterwards proves the import wrote something.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "blastyard-code-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ExportThenImportElsewhere_TheLevelPlaysAndItsSolutionEarnsItsStars()
    {
        var theirs = TempFolder();
        try
        {
            string code;
            int stars;
            // The first game is disposed at the end of this block, before the second host starts,
            // so just the code and the star count pass from one to the other.
            using (var build = LevelPlayer.LoadPlayed(_ =>
                   {
                       var editor = BuildSession.Instance!.Editor;
                       // `Place` returns the index of the new structure, and the edits below
                       // address the structures by these indices, so the order of the two
                       // placements matters.
                       Assert.Equal(0, editor.Place(StructureKind.Block, new Vector3(-2.5f, 0, 0)));
                       Assert.Equal(1, editor.Place(StructureKind.Round, new Vector3(3.5f, 0, 0)));
                       Assert.True(editor.Edit(0, d => d.Floors = 1));
                       Assert.True(editor.Edit(1, d => d.Floors = 2));
                       // Exactly as many bombs as `Moves` uses.
                       Assert.True(editor.SetStock(0, 4));
                       Assert.True(BuildSession.Instance.Play());
                       return PelvarLevelLoader.Instance!.SceneOverride;
                   }, "the built level"))
            {
                build.StartGame();
                var played = build.Play(new LevelSolution("by hand", 1, Moves));
                Assert.True(played.Passed, string.Join("; ", played.Problems));
                stars = played.Stars;
                var session = BuildSession.Instance!;
                session.Save();
                // Saving has to come after the winning run, since the solution expected on the
                // other side is the one that run produced.
                var level = Assert.Single(session.Saved!.Load(build.Engine));
                code = LevelExchange.Export(level);
                Assert.StartsWith(LevelCode.Prefix, code);
                Assert.InRange(code.Length, 1, LevelCode.MaxLength);
                var file = LevelExchange.WriteCodeFile(build.Engine.Options.DataDirectory!, level, code);
                Assert.Equal(code, File.ReadAllText(file).Trim());
            }

            // Another player, another data folder: the code as it came through a chat, wrapped over lines.
            using var host = GameTestHost.PlayLevel(1);
            var saved = new SavedLevels(theirs);
            // Cuts the code into lines of 70 characters joined by newlines, so the import has to
            // ignore line breaks inside a code.
            var wrapped = string.Join("\n", code.Chunk(70).Select(c => new string(c)));
            var scene = LevelExchange.Import(host.Engine, saved, wrapped);
            var imported = Assert.Single(saved.Load(host.Engine));
            Assert.Equal(scene, imported.SceneFile);
            Assert.Equal([StructureKind.Block, StructureKind.Round], imported.Plan.Structures.Select(s => s.Kind));
            // The solution is looked up by the imported scene's path, which shows that the import
            // wrote it where the game searches for that level's solutions.
            var solution = Assert.Single(LevelSolution.Load("", LevelSolution.FileFor(scene)));
            Assert.Equal(stars, solution.Stars);

            // Equal star numbers in the file could merely have been copied, so the imported level
            // is also played through with the imported moves.
            using var again = LevelPlayer.LoadFile(scene);
            again.StartGame();
            var replayed = again.Play(solution);
            Assert.True(replayed.Passed, string.Join("; ", replayed.Problems));
            Assert.Equal(stars, replayed.Stars);
        }
        finally
        {
            if (Directory.Exists(theirs)) Directory.Delete(theirs, recursive: true);
        }
    }

    /// <summary>
    /// Pairs the name of a kind of damage with a fragment of the expected message. The names are
    /// keys into the switch of the test below, where a name without an arm throws
    /// `ArgumentException`, so a new row needs an arm there too.
    /// </summary>
    public static TheoryData<string, string> BadCodes() => new()
    {
        { "one character changed", "check does not match" },
        { "cut short", "damaged" },
        { "oversized", "at most 4,096" },
        { "not a code", "not a level code" },
        { "another version", "another version" },
        { "a character no code has", "characters no code has" },
        { "too many bombs", "at most 8" },
        { "too many pieces", "at most 2,000" },
        { "a solution bomb off the lot", "off the lot" },
        { "a scene that is no level", "not a level the game can take" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void BadCode_IsRefusedWithOneLine_AndNothingIsWritten(string damage, string says)
    {
        using var host = GameTestHost.PlayLevel(1);
        var folder = TempFolder();
        try
        {
            var good = Encode(SmallPlan(), "{ \"solutions\": [] }");
            // The first six arms spoil the text itself: "oversized", for example, is the prefix
            // plus `MaxLength` characters, which is too long by the length of the prefix. The last
            // four are properly encoded codes whose content breaks a rule, so they get past the
            // checks on the text and test those on the level and its solutions.
            var code = damage switch
            {
                "one character changed" => Flip(good, good.Length / 2),
                "cut short" => good[..^6],
                "oversized" => LevelCode.Prefix + new string('A', LevelCode.MaxLength),
                "not a code" => "hello there, try my level!",
                "another version" => "BY7-" + good[LevelCode.Prefix.Length..],
                "a character no code has" => good[..20] + "*" + good[21..],
                "too many bombs" => Encode(SmallPlan(bombs: 9), "{ \"solutions\": [] }"),
                "too many pieces" => Encode(Huge(), "{ \"solutions\": [] }"),
                "a solution bomb off the lot" => Encode(SmallPlan(),
                    LevelSolution.Write([new LevelSolution("far", 1, [SolutionStep.Bomb(0, new Vector3(1e9f, 0, 0)), SolutionStep.Press()])], "x")),
                "a scene that is no level" => LevelCode.Encode(new LevelCodeContent("{ \"objects\": [] }", "{ \"solutions\": [] }")),
                _ => throw new ArgumentException(damage),
            };

            var e = Assert.Throws<LevelCodeException>(() => LevelExchange.Import(host.Engine, new SavedLevels(folder), code));
            Assert.Contains(says, e.Message);
            // The message is shown to the player as a single line.
            Assert.DoesNotContain('\n', e.Message);
            Assert.False(Directory.Exists(folder), $"{damage}: something was written");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Decode_AnyOneCharacterChanged_IsAlwaysRefused()
    {
        var good = Encode(SmallPlan(), "{ \"solutions\": [] }");
        var decoded = LevelCode.Decode(good);
        // Shows that the untouched code decodes, so the refusals below come from the changed
        // character alone.
        Assert.Contains("GeneratedBuilding", decoded.Scene);
        // Starts behind the prefix, so the changes fall on the encoded content and its check, up
        // to the last character.
        for (var i = LevelCode.Prefix.Length; i < good.Length; i++)
            Assert.Throws<LevelCodeException>(() => LevelCode.Decode(Flip(good, i)));
    }

    [Fact]
    public void ImportFile_TakesACodeFileOrALevelFile_AndRefusesAPipe()
    {
        using var host = GameTestHost.PlayLevel(1);
        var folder = TempFolder();
        try
        {
            Directory.CreateDirectory(folder);
            // The saved levels go to a subfolder, apart from the two files being imported.
            var saved = new SavedLevels(Path.Combine(folder, "data"));
            var codeFile = Path.Combine(folder, "from a friend.code.txt");
            File.WriteAllText(codeFile, Encode(SmallPlan(), "{ \"solutions\": [] }") + "\n");
            var levelFile = Path.Combine(folder, "Theirs.scene.json");
            // Five bombs here against three in the code file tell the two levels apart and show
            // the order in which they were added.
            File.WriteAllText(levelFile, LevelSceneWriter.Write(SmallPlan(bombs: 5)));

            LevelExchange.ImportFile(host.Engine, saved, codeFile);
            LevelExchange.ImportFile(host.Engine, saved, levelFile);
            Assert.Equal([3, 5], saved.Load(host.Engine).Select(l => l.Plan.Stock[0]));

            if (OperatingSystem.IsLinux())
            {
                var pipe = Path.Combine(folder, "pipe.code.txt");
                // Nothing ever writes to this pipe, so opening it for reading would wait for ever.
                // The import must look at the kind of file before it opens it.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
                var e = Assert.Throws<LevelCodeException>(() => LevelExchange.ImportFile(host.Engine, saved, pipe));
                Assert.Contains("not a regular file", e.Message);
                Assert.Equal(2, saved.Load(host.Engine).Count);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Encode(BuildPlan plan, string solutions) => LevelCode.Encode(new LevelCodeContent(LevelSceneWriter.Write(plan), solutions));

    /// <summary>
    /// Four towers of 12 floors, 10 by 10, at x = 0, 12, 24 and 36. Together they go over the limit
    /// of 2,000 pieces while the bomb stock stays untouched, so the piece limit is what refuses the
    /// plan.
    /// </summary>
    private static BuildPlan Huge()
    {
        var plan = new BuildPlan();
        for (var i = 0; i < 4; i++)
        {
            var tower = StructureDefaults.For(StructureKind.Block, new Vector3(i * 12, 0, 0), 1);
            tower.Floors = 12;
            tower.Width = 10;
            tower.Depth = 10;
            plan.Structures.Add(tower);
        }
        return plan;
    }

    /// <summary>
    /// Swaps one character and keeps the length. An 'A' becomes 'B' and anything else becomes 'A',
    /// so the result always differs: "CAT" at 1 gives "CBT", at 0 gives "AAT".
    /// </summary>
    private static string Flip(string code, int at)
    {
        var c = code[at] == 'A' ? 'B' : 'A';
        return code[..at] + c + code[(at + 1)..];
    }
}
