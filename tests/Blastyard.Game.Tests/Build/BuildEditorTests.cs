/*
 * Drives BuildEditor directly, without screen or mouse, and judges each edit by the level text
 * that LevelSceneWriter makes of its plan. TwoStructures gives the starting level, and Do turns an
 * edit's name into the call, so one theory can cover undo and redo for the whole list. The other
 * tests cover the history's capacity, the stock and barrel limits, and refusals. A refusal must
 * leave plan, pieces and history alone and report its reason through Refusal.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Build;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Build;

/// <summary>Build mode's edits: each lands, is undone and redone exactly; a refused one changes nothing and says why.</summary>
public class BuildEditorTests
{
    /// <summary>A block and a round tower, a barrel, the default stock: a small level to edit.</summary>
    private static BuildEditor TwoStructures()
    {
        // Takes whichever engine is current, so a test creates its GameTestHost before calling
        // this.
        var editor = new BuildEditor(Blastyard.Engine.Core.GameEngine.Current);
        // Place returns the index of the new structure. Later edits and expected refusals rely on
        // the block being 0 and the tower 1.
        Assert.Equal(0, editor.Place(StructureKind.Block, new Vector3(-3, 0, 0)));
        Assert.Equal(1, editor.Place(StructureKind.Round, new Vector3(4, 0, 1)));
        // Added last on purpose for the refusal test, where the next undo must take back exactly
        // this barrel.
        Assert.True(editor.AddBarrel(new Vector3(0, 0, 4)));
        return editor;
    }

    /// <summary>
    /// Equal text means an equal plan as far as the level file records it, without comparing fields
    /// one by one.
    /// </summary>
    private static string Text(BuildEditor e) => LevelSceneWriter.Write(e.Plan);

    /// <summary>
    /// A name added here needs a case in Do, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Edits() =>
    [
        "place", "move", "turn", "storeys", "footprint", "openings", "radius", "delete",
        "barrel", "move barrel", "remove barrel", "stock", "night", "use this view", "hint",
    ];

    /// <summary>
    /// Returns whether the edit landed. Each case must really alter the starting level, as the test
    /// asserts that the text differs: radius therefore goes to the round tower, and place expects
    /// index 2 because two structures already stand.
    /// </summary>
    private static bool Do(BuildEditor e, string edit) => edit switch
    {
        "place" => e.Place(StructureKind.Arcade, new Vector3(0, 0, -6)) == 2,
        "move" => e.Move(0, new Vector3(-5, 0, 2)),
        "turn" => e.Turn(0, 1),
        "storeys" => e.Edit(0, d => d.Floors = 4),
        "footprint" => e.Edit(0, d => d.Footprint = "###.|####|####"),
        "openings" => e.Edit(0, d => d.Openings = "..W"),
        "radius" => e.Edit(1, d => d.Radius = 2.4f),
        "delete" => e.Delete(0),
        "barrel" => e.AddBarrel(new Vector3(2, 0, 5)),
        "move barrel" => e.MoveBarrel(0, new Vector3(1, 0, 6)),
        "remove barrel" => e.RemoveBarrel(0),
        "stock" => e.SetStock(1, 2),
        "night" => e.SetNight(true),
        "hint" => e.SetHint(BuildScreen.HintChoices[1]),
        "use this view" => e.UseView(new BuildView(new Vector3(0, 2, 0), Vector3.Zero, new Vector3(3, 4, 12), new Vector3(-15, 10, 0))),
        _ => throw new ArgumentOutOfRangeException(nameof(edit), edit, null),
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edit_UndoneAndRedone_GivesTheLevelBeforeAndAfterExactly(string edit)
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        var before = Text(editor);
        var piecesBefore = editor.TotalPieces;

        // On failure the editor's own reason becomes the assertion's message.
        Assert.True(Do(editor, edit), editor.Refusal?.Message);
        // The piece count is compared beside the text, since pieces are built from the plan and
        // could lag behind it after an undo.
        var after = Text(editor);
        var piecesAfter = editor.TotalPieces;
        Assert.NotEqual(before, after);

        Assert.True(editor.Undo());
        Assert.Equal(before, Text(editor));
        Assert.Equal(piecesBefore, editor.TotalPieces);

        Assert.True(editor.Redo());
        Assert.Equal(after, Text(editor));
        Assert.Equal(piecesAfter, editor.TotalPieces);
        Assert.False(editor.CanRedo);
    }

    /// <summary>
    /// The 150 moves and the three setup edits stay within the history's 200 steps, so none is
    /// forgotten and 150 undos end exactly at the starting level.
    /// </summary>
    [Fact]
    public void History_HundredsOfEdits_UndoAllTheWayBackAndANewEditDropsTheRedo()
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        var start = Text(editor);
        for (var i = 1; i <= 150; i++) Assert.True(editor.Move(0, new Vector3(-3 - i * 0.5f, 0, 0)));
        var end = Text(editor);

        for (var i = 0; i < 150; i++) Assert.True(editor.Undo());
        Assert.Equal(start, Text(editor));
        for (var i = 0; i < 150; i++) Assert.True(editor.Redo());
        Assert.Equal(end, Text(editor));

        // One undo leaves something to redo; the new edit must then discard it, because it no
        // longer follows from the current plan.
        Assert.True(editor.Undo());
        Assert.True(editor.SetNight(true));
        Assert.False(editor.CanRedo);
    }

    /// <summary>
    /// With the three setup edits 204 steps are recorded, so the oldest four drop out: the setup
    /// and the first move. After 200 undos nothing is left to take back, although the level is not
    /// the starting one.
    /// </summary>
    [Fact]
    public void History_KeepsExactlyItsCapacity_TheOldestStepForgottenPastIt()
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        Assert.Equal(200, BuildHistory.Capacity);
        Assert.True(editor.Move(0, new Vector3(-3.01f, 0, 0)));
        var afterTheFirst = Text(editor);
        // Moves of a centimetre give each step its own position, so being one step off would show
        // in the text.
        for (var i = 2; i <= BuildHistory.Capacity + 1; i++) Assert.True(editor.Move(0, new Vector3(-3 - i * 0.01f, 0, 0)));

        // 201 moves: the last 200 are taken back, to the plan after the first; the first itself is forgotten.
        for (var i = 0; i < BuildHistory.Capacity; i++) Assert.True(editor.Undo(), $"undo {i + 1}");
        Assert.Equal(afterTheFirst, Text(editor));
        Assert.False(editor.Undo());
    }

    /// <summary>
    /// With 3 standard bombs in stock, 5 lasers make 8 and land, while 6 make 9 and are refused.
    /// Raising the standard bombs themselves to 8 lands, because the old 3 no longer count.
    /// </summary>
    [Theory]
    // Setting a type's count to what it is, or to another, against the 8 a level holds: the old count is replaced, not added.
    [InlineData(0, 8, true)]
    [InlineData(0, 9, false)]
    [InlineData(2, 5, true)]
    [InlineData(2, 6, false)]
    public void SetStock_AtTheEdgeOfTheLimit_CountsTheNewValueOnly(int type, int count, bool lands)
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        // The default stock is 3 standard bombs; the laser starts at 0.
        Assert.Equal(lands, editor.SetStock(type, count));
        // After a refusal the default must still be there: 3 for type 0 and 0 for type 2.
        Assert.Equal(lands ? count : (type == 0 ? 3 : 0), editor.Plan.Stock[type]);
    }

    /// <summary>
    /// Setting, index the refusal must point at, and part of its message. The index is -1 when the
    /// refusal belongs to no structure in the plan, even for a turn that asked for structure 5.
    /// </summary>
    public static TheoryData<string, int, string> Refusals() => new()
    {
        { "width 0", 0, "Width must be at least 1 (is 0)" },
        { "openings X", 0, "Openings \".X\" holds 'X'" },
        { "radius inside its wall", 1, "Radius 0.5 with Taper 1 leaves no room inside a wall of 0.35" },
        { "taper 0", 1, "Taper must be greater than 0 (is 0)" },
        { "too many pieces", 0, "The level would have" },
        { "stock past 8", -1, "a level holds at most 8" },
        { "no such structure", -1, "There is no structure 5" },
        { "hint of two lines", -1, "one line of at most 90 characters" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedSetting_LeavesTheLevelAsItWas_AndSaysWhyAtTheStructure(string setting, int structure, string reason)
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        var before = Text(editor);
        // Copied to an array, so the comparison afterwards does not read a list that the edit may
        // have altered.
        var pieces = editor.Pieces.ToArray();
        var changes = 0;
        editor.Changed += () => changes++;

        // Each case breaks one rule. Stock past 8, for example, asks for 7 beside the 3 standard
        // bombs, which makes 10.
        var landed = setting switch
        {
            "width 0" => editor.Edit(0, d => d.Width = 0),
            "openings X" => editor.Edit(0, d => d.Openings = ".X"),
            "radius inside its wall" => editor.Edit(1, d => d.Radius = 0.5f),
            "taper 0" => editor.Edit(1, d => d.Taper = 0f),
            "too many pieces" => editor.Edit(0, d => (d.Width, d.Depth, d.Floors) = (20, 20, 30)),
            "stock past 8" => editor.SetStock(1, 7),
            "no such structure" => editor.Turn(5, 1),
            "hint of two lines" => editor.SetHint("Bombs low\nand the roof"),
            _ => throw new ArgumentOutOfRangeException(nameof(setting)),
        };

        Assert.False(landed);
        Assert.Equal(before, Text(editor));
        Assert.Equal(pieces, editor.Pieces);
        Assert.NotNull(editor.Refusal);
        Assert.Equal(structure, editor.Refusal!.Structure);
        Assert.Contains(reason, editor.Refusal.Message);
        // A refusal raises Changed once too, so whatever listens can show the reason even though
        // the plan is the same.
        Assert.Equal(1, changes);
        // Nothing to undo of a refusal: the last edit that landed is what an undo takes back.
        Assert.True(editor.Undo());
        // The barrel was the last edit to land, so its absence shows that the refusal left no step
        // in the history.
        Assert.Empty(editor.Plan.Barrels);
        // An undo that succeeds clears the earlier refusal.
        Assert.Null(editor.Refusal);
    }

    /// <summary>
    /// Starts from the one barrel already there and puts the rest a metre apart in a row. The
    /// refused one is aimed at free ground two metres from that row, so the limit is what stops it.
    /// </summary>
    [Fact]
    public void AddBarrel_PastTheLimit_IsRefusedAndSaysHowMany()
    {
        using var game = GameTestHost.Create();
        var editor = TwoStructures();
        while (editor.Plan.Barrels.Count < BuildPlan.MaxBarrels) Assert.True(editor.AddBarrel(new Vector3(editor.Plan.Barrels.Count - 12, 0, 6)));

        Assert.False(editor.AddBarrel(new Vector3(0, 0, 8)));

        Assert.Equal(BuildPlan.MaxBarrels, editor.Plan.Barrels.Count);
        Assert.Contains($"at most {BuildPlan.MaxBarrels} barrels", editor.Refusal!.Message);
    }
}
