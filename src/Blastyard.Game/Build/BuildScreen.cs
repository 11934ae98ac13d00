/*
 * Draws build mode's controls from the plan and the stage's selection, and keeps no copy of
 * either. A press calls the editor, the stage or the session. The editor raises Changed when an
 * edit lands and also when it refuses one, and Refresh answers by throwing the old widgets away
 * and laying out new ones. OnPush must therefore subscribe before the first edit, and OnPop or
 * OnDestroy must unsubscribe. Only the note and the settings-or-cells choice live here, and both
 * outlast a refresh.
 */
using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Engine.Text;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Build;

/// <summary>
/// Build mode's screen over the lot: the top bar (menu, undo, redo, save, play), the stock per bomb type, day or
/// night and "use this view", the piece count against the limit, what was refused and why, the panel of the selected
/// structure (its settings, a block's footprint cells, turn and delete) and the palette of what a click puts down.
/// </summary>
public sealed class BuildScreen : UIScreen
{
    /// <summary>
    /// Indexed by bomb type, in the order of BuildPlan.Stock. It needs at least BuildPlan.BombTypes
    /// entries, or Refresh fails with an index out of range.
    /// </summary>
    private static readonly string[] BombNames = ["Bombs", "Cluster", "Laser"];

    /// <summary>
    /// Parents of all the widgets: Refresh replaces both, so a widget put under either lives only
    /// until the next refresh.
    /// </summary>
    private SceneObject? _bars, _panel;
    /// <summary>
    /// These labels belong to the current bars holder; each Refresh assigns new ones, so don't keep
    /// a reference to them elsewhere.
    /// </summary>
    private TextLabel? _pieces, _status, _refusal;
    private BuildStage? _stage;
    /// <summary>
    /// Message of the last action, kept in a field because the label showing it is rebuilt at each
    /// refresh. It stays until another message replaces it; while empty, its dark strip is not
    /// drawn.
    /// </summary>
    private string _note = "";
    /// <summary>
    /// Shared by all blocks rather than kept per structure: selecting another block leaves the
    /// cells open, and other kinds ignore it.
    /// </summary>
    private bool _showCells;

    /// <summary>
    /// Assumes a session exists, which holds while build mode runs; OnDestroy tests the instance
    /// itself instead.
    /// </summary>
    private static BuildSession Session => BuildSession.Instance!;

    private BuildEditor Editor => Session.Editor;

    public override void OnSetup() { }

    public override void OnPush(Data? data)
    {
        // Looked up once per push. It may be null, so later uses go through null checks, and the
        // bars still work without a stage.
        _stage = Engine.FindObjectOfType<BuildStage>();
        Editor.Changed += Refresh;
        if (_stage != null) _stage.SelectionChanged += Refresh;
        Refresh();
        PushFinished();
    }

    public override void OnPop()
    {
        // Unsubscribing works only while Session.Editor is the same editor that OnPush subscribed
        // to.
        Editor.Changed -= Refresh;
        if (_stage != null) _stage.SelectionChanged -= Refresh;
        PopFinished();
    }

    public override void OnFocus() { }

    public override void OnFocusLost() { }

    /// <summary>
    /// Covers a screen destroyed without being popped. After a normal pop it does nothing, since
    /// removing a handler that is not there has no effect. The session may already be gone, hence
    /// the test.
    /// </summary>
    protected override void OnDestroy()
    {
        if (BuildSession.Instance is { } session) session.Editor.Changed -= Refresh;
        if (_stage != null) _stage.SelectionChanged -= Refresh;
    }

    /// <summary>Lays the screen out anew for the plan and the selection as they stand.</summary>
    private void Refresh()
    {
        // Both holders are new and empty after these two calls, which is why the code below may
        // treat them as not null.
        Replace(ref _bars, "Bars");
        Replace(ref _panel, "Panel Holder");
        var bars = _bars!.Transform;
        // EXPORT, the longest word, gets the room to be drawn as large as the others.
        Widgets.Button(bars, "BuildMenu", "MENU", new Vector2(20, 30), new Vector2(160, 110), () => Session.ExitToMenu());
        // Interactable is set once, as the button is made; it stays right because undo, redo and
        // edits that land all raise Changed and so rebuild the button.
        Widgets.Button(bars, "Undo", "UNDO", new Vector2(190, 30), new Vector2(160, 110), () => Editor.Undo()).Interactable = Editor.CanUndo;
        Widgets.Button(bars, "Redo", "REDO", new Vector2(360, 30), new Vector2(160, 110), () => Editor.Redo()).Interactable = Editor.CanRedo;
        Widgets.Button(bars, "Save", "SAVE", new Vector2(530, 30), new Vector2(150, 110), Save);
        Widgets.Button(bars, "Export", "EXPORT", new Vector2(690, 30), new Vector2(200, 110), Export);
        Widgets.Button(bars, "Play", "PLAY", new Vector2(900, 30), new Vector2(160, 110), Play, Widgets.Go, 48).Interactable = Editor.Plan.Structures.Count > 0;

        var plan = Editor.Plan;
        for (var t = 0; t < BuildPlan.BombTypes; t++)
        {
            // A copy for the lambdas: a for loop has one variable for all its turns, so after the
            // loop they would see t as 3 and read past the end of Stock.
            var type = t;
            var x = 20 + t * 350;
            // No limit is tested here: a step to −1 or past the bomb limit goes to SetStock, which
            // refuses it and says why. The captured plan goes stale once an edit lands, because
            // the editor swaps in a clone, but the refresh makes new buttons with the new plan.
            Widgets.Button(bars, $"Stock{t}Less", "-", new Vector2(x, 160), new Vector2(80, 80), () => Editor.SetStock(type, plan.Stock[type] - 1));
            Widgets.Label(bars, $"Stock{t}", $"{BombNames[t]} {plan.Stock[t]}", new Vector2(x + 85, 160), new Vector2(170, 80), 36, alignment: TextAlignment.Center);
            Widgets.Button(bars, $"Stock{t}More", "+", new Vector2(x + 260, 160), new Vector2(80, 80), () => Editor.SetStock(type, plan.Stock[type] + 1));
        }
        Widgets.Button(bars, "DayNight", plan.Night ? "NIGHT" : "DAY", new Vector2(20, 255), new Vector2(190, 90), () => Editor.SetNight(!plan.Night));
        Widgets.Button(bars, "UseView", "USE THIS VIEW", new Vector2(220, 255), new Vector2(320, 90), UseView, null, 34);
        Widgets.Button(bars, "Hint", HintButtonText(plan.Hint), new Vector2(550, 255), new Vector2(200, 90), NextHint, null, 34);
        // Changes colour past nine tenths of the limit, 1,800 of 2,000 pieces, to warn before the
        // editor starts refusing.
        _pieces = Widgets.Label(bars, "Pieces", PieceText(), new Vector2(760, 255), new Vector2(300, 90), 34,
            Editor.TotalPieces > BuildPlan.MaxPieces * 0.9f ? Widgets.Chosen : Color.White, TextAlignment.Right);
        // The last word (saved, exported, the hint picked) on a dark strip of its own, so it reads over a bright sky;
        // as wide as the window, so a wide window gives a long line (an export's file) the room it needs.
        if (_note != "") AcrossTheWindow(Widgets.Panel(bars, "StatusBack", Vector2.Zero, Vector2.Zero), 350, 110, 20);
        _status = Widgets.Label(bars, "Status", _note, Vector2.Zero, Vector2.Zero, 34, new Color(0.9f, 0.95f, 1f), wrap: true);
        // The text runs from 357 to 453 inside the strip's 350 to 460, and starts 24 further in at
        // each side.
        AcrossTheWindow(_status.SceneObject, 357, 96, 44);
        _refusal = Widgets.Label(bars, "Refusal", Editor.Refusal?.Message ?? "", new Vector2(20, 470), new Vector2(1040, 110), 34, Widgets.Refused, wrap: true);
        _refusal.SceneObject.SetActive(Editor.Refusal != null);

        // Select gets no button of its own; pressing the chosen tool again goes back to it.
        var tools = Enum.GetValues<BuildTool>().Where(t => t != BuildTool.Select).ToArray();
        for (var i = 0; i < tools.Length; i++)
        {
            var tool = tools[i];
            var chosen = _stage?.Tool == tool;
            Widgets.Button(bars, "Tool" + tool, tool.ToString().ToUpperInvariant(), new Vector2(15 + i * 177, 1780), new Vector2(170, 120),
                () => _stage?.ChooseTool(chosen ? BuildTool.Select : tool), chosen ? Widgets.Chosen : null, 34);
        }
        if (_stage?.Tool is { } held && held != BuildTool.Select)
            Widgets.Label(bars, "Hint", held == BuildTool.Barrel ? "Click the lot to put a barrel there" : $"Click the lot to put a {held.ToString().ToLowerInvariant()} there",
                new Vector2(20, 1700), new Vector2(1040, 70), 36, Widgets.Chosen, TextAlignment.Center);
        else if (plan.Structures.Count == 0)
            Widgets.Label(bars, "Hint", "Pick a structure below, then click the lot", new Vector2(20, 1700), new Vector2(1040, 70), 36, Widgets.Chosen, TextAlignment.Center);

        // The stage may not have heard of an undo yet: a selection past the plan shows nothing.
        if (_stage is { SelectedStructure: >= 0 } stage && stage.SelectedStructure < plan.Structures.Count) ShowStructure(stage.SelectedStructure);
        else if (_stage is { SelectedBarrel: >= 0 } s && s.SelectedBarrel < plan.Barrels.Count) ShowBarrel();
    }

    /// <summary>The hints a maker picks from, in turn: none first.</summary>
    public static readonly string?[] HintChoices =
    [
        null,
        "Bombs at the very foot bring down what stands on them",
        "Take out the corners and the rest comes down",
        "One barrel sets off the rest",
        "Put the laser low: it cuts a whole storey",
        "Find what holds the rest up, and bring that down",
    ];

    /// <summary>
    /// The second entry of HintChoices gives "HINT 1/5", as the null at index 0 is not counted. A
    /// hint missing from the list has index −1 and shows as "HINT *".
    /// </summary>
    private static string HintButtonText(string? hint)
    {
        var i = Array.IndexOf(HintChoices, hint);
        return hint == null ? "NO HINT" : i > 0 ? string.Create(CultureInfo.InvariantCulture, $"HINT {i}/{HintChoices.Length - 1}") : "HINT *";
    }

    // A short pick list, stepped through a press at a time; a hint not in the list (an imported level's) is left at the first press.
    private void NextHint()
    {
        // The last choice, index 5, wraps to (5 + 1) % 6 = 0, no hint. An unknown hint's −1 also
        // becomes 0.
        var i = Array.IndexOf(HintChoices, Editor.Plan.Hint);
        var next = HintChoices[(i + 1) % HintChoices.Length];
        if (Editor.SetHint(next)) _note = next == null ? "No hint: the fail screen says \"Try other spots for your bombs!\"" : $"Hint: {next}";
    }

    private string PieceText() =>
        string.Create(CultureInfo.InvariantCulture, $"{Editor.TotalPieces:N0} / {BuildPlan.MaxPieces:N0} pieces");

    /// <summary>
    /// The index must be within Plan.Structures; Refresh checks this before the call.
    /// </summary>
    private void ShowStructure(int index)
    {
        var d = Editor.Plan.Structures[index];
        var settings = StructureSetting.For(d.Kind);
        var cells = d.Kind == StructureKind.Block && _showCells;
        // Rounds up for two columns: 7 settings take 4 rows, giving a height of 110 + 288 + 20 =
        // 418 and a top of 1272. The bottom edge stays at 1690, just above the tool hint at 1700.
        var rows = (settings.Count + 1) / 2;
        var height = 110 + rows * 72 + 20;
        var top = 1690 - height;
        var panel = Widgets.Panel(_panel!.Transform, "StructurePanel", new Vector2(15, top), new Vector2(1050, height)).Transform;
        var pieces = index < Editor.Pieces.Count ? Editor.Pieces[index] : 0;
        Widgets.Label(panel, "Title", string.Create(CultureInfo.InvariantCulture, $"{BuildingGenerator.KindName(d)} {index + 1} · {pieces:N0} pieces"),
            new Vector2(25, 15), new Vector2(290, 80), 36);
        Widgets.Button(panel, "Duplicate", "DUPLICATE", new Vector2(505, 20), new Vector2(165, 80), () => _stage?.DuplicateSelected(), null, 28);
        if (d.Kind == StructureKind.Block)
            Widgets.Button(panel, "Cells", cells ? "SETTINGS" : "CELLS", new Vector2(320, 20), new Vector2(175, 80), () =>
            {
                // This is not an edit, so the editor raises nothing and the screen must refresh
                // itself.
                _showCells = !_showCells;
                Refresh();
            }, cells ? Widgets.Chosen : null, 34);
        Widgets.Button(panel, "Turn", "TURN", new Vector2(680, 20), new Vector2(160, 80), () => _stage?.TurnSelected(1), null, 34);
        Widgets.Button(panel, "Delete", "DELETE", new Vector2(850, 20), new Vector2(180, 80), () => _stage?.DeleteSelected(), Widgets.Refused, 34);
        if (cells)
        {
            ShowFootprint(panel, index, d, new Vector2(30, 110), new Vector2(990, height - 125));
            return;
        }
        for (var i = 0; i < settings.Count; i++)
        {
            var s = settings[i];
            // Fills the left column first: with 4 rows, setting 4 lands in column 1, row 0. With
            // no settings rows is 0, but the loop never runs, so nothing is divided by it.
            var at = new Vector2(25 + i / rows * 515, 110 + i % rows * 72);
            var key = s.Label.Replace(" ", "", StringComparison.Ordinal);
            Widgets.Label(panel, "Setting " + s.Label, s.Label, at, new Vector2(215, 64), 32);
            // The lambda's d is the structure in the editor's cloned plan, not the d shown here.
            // Stepping the outer one would change the level without the piece check or an undo
            // step.
            Widgets.Button(panel, key + "Less", "-", at + new Vector2(220, 0), new Vector2(76, 64), () => Editor.Edit(index, d => s.Step(d, -1)));
            Widgets.Label(panel, "Value " + s.Label, s.Show(d), at + new Vector2(300, 0), new Vector2(110, 64), 32, alignment: TextAlignment.Center);
            Widgets.Button(panel, key + "More", "+", at + new Vector2(414, 0), new Vector2(76, 64), () => Editor.Edit(index, d => s.Step(d, +1)));
        }
    }

    /// <summary>The block's cells, back row at the top: a click gives a cell one storey more (past nine none), Shift and a click one less.</summary>
    private void ShowFootprint(Transform panel, int index, BuildingDescription d, Vector2 at, Vector2 room)
    {
        var cells = Footprint.Cells(d);
        int w = cells.GetLength(0), depth = cells.GetLength(1);
        // The largest square that fits both ways, at most 64: 10 by 8 cells in a room of 990 by
        // 293 give min(64, 99, 36.6) = 36.6. Below 14, as with 71 cells across 990, no grid is
        // drawn.
        var size = MathF.Min(64f, MathF.Min(room.X / w, room.Y / depth));
        if (size < 14f)
        {
            Widgets.Label(panel, "FootprintTooBig", "Footprint too big to show", at, new Vector2(room.X, 60), 30);
            return;
        }
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < w; x++)
            {
                // Copies for the click, which comes after the loops have run x and z past the last
                // cell.
                var (cx, cz) = (x, z);
                var n = cells[x, z];
                var cell = Widgets.Button(panel, string.Create(CultureInfo.InvariantCulture, $"Cell{x}_{z}"), n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture),
                    at + new Vector2(x * size, z * size), new Vector2(size - 4, size - 4), () => Editor.Edit(index, e =>
                    {
                        // Reads the cells again from the cloned structure, so the edit builds on
                        // the plan at the time of the click. Shift is likewise read then, not when
                        // the button was made.
                        var next = Footprint.Cells(e);
                        next[cx, cz] = Footprint.Next(next[cx, cz], down: Engine.Input.IsKeyHeld(Key.LeftShift) || Engine.Input.IsKeyHeld(Key.RightShift));
                        Footprint.Set(e, next);
                    }), n == 0 ? new Color(1, 1, 1, 0.25f) : null, MathF.Max(14f, size * 0.55f));
                cell.GetComponent<Image>()!.ShadowOffset = 0;
            }
    }

    /// <summary>
    /// Takes no index: deleting goes through the stage, which knows the selected barrel.
    /// </summary>
    private void ShowBarrel()
    {
        var panel = Widgets.Panel(_panel!.Transform, "BarrelPanel", new Vector2(15, 1560), new Vector2(1050, 120)).Transform;
        Widgets.Label(panel, "Title", "Barrel · drag it to move it", new Vector2(25, 20), new Vector2(700, 80), 40);
        Widgets.Button(panel, "Delete", "DELETE", new Vector2(815, 20), new Vector2(210, 80), () => _stage?.DeleteSelected(), Widgets.Refused);
    }

    private void Play()
    {
        // The view is handed over before Session.Play is called; without a stage or camera,
        // LastView keeps what it had.
        if (_stage?.Camera is { } camera) Session.LastView = camera.CurrentView;
        if (!Session.Play()) _note = "Put down a structure first: there is nothing to bring down.";
    }

    private void UseView()
    {
        if (_stage?.Camera is not { } camera) return;
        if (Editor.UseView(camera.CurrentView)) _note = "The level will be played from this view.";
        // The editor's own refresh ran before the note was set, so a second one is needed to show
        // it.
        Refresh();
    }

    private void Save()
    {
        // Read before saving, so the note tells how plan and solution stood when the save began.
        var solution = Session.SolutionFitsPlan;
        try
        {
            var file = Session.Save();
            _note = $"Saved as {SavedLevels.NameOf(file)}" + (solution ? ", with the solution of your last starred play." : ". Play it to a star to keep a solution with it.");
        }
        catch (IOException e)
        {
            _note = $"Not saved: {e.Message}";
            Engine.Log.Error($"Build mode: the level could not be saved: {e.Message}");
        }
        Refresh();
    }

    // The code of the level as saved: an unsaved change would not be in it, so it is saved first.
    private void Export()
    {
        if (Session.Saved is not { } saved)
        {
            _note = "The game keeps no data folder, so there is no saved level to share.";
            Refresh();
            return;
        }
        try
        {
            // Saves, then loads the levels and picks the one with this file, so what is shared is
            // what was read back. If none matches, the note says so and nothing is exported.
            var file = Session.Save();
            var level = saved.Load(Engine).FirstOrDefault(l => l.SceneFile == file);
            _note = level != null ? Sharing.LevelSharing.Export(Engine, level) : $"{SavedLevels.NameOf(file)} was saved but cannot be read back to share.";
        }
        catch (IOException e)
        {
            _note = $"Not saved, so not shared: {e.Message}";
            Engine.Log.Error($"Build mode: the level could not be saved: {e.Message}");
        }
        Refresh();
    }

    // From <paramref name="inset"/> inside the window's left edge to as far inside its right one, at a height from the top.
    private static void AcrossTheWindow(SceneObject item, float top, float height, float inset)
    {
        // The anchors span the parent's width, so the negative size takes the inset off both
        // sides: 1080 wide with an inset of 20 leaves 1040. The item needs a RectLayout.
        var layout = item.GetComponent<RectLayout>()!;
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = new Vector2(1, 0);
        layout.Pivot = new Vector2(0.5f, 0);
        layout.SizeDelta = new Vector2(-2 * inset, height);
        layout.AnchoredPosition = new Vector2(0, top);
    }

    private void Replace(ref SceneObject? holder, string name)
    {
        if (holder != null)
        {
            // Switched off before Destroy, so the old widgets neither show nor take clicks beside
            // the new ones should they outlast this call, as when one of their own buttons caused
            // the refresh.
            holder.SetActive(false);
            Destroy(holder);
        }
        holder = new SceneObject(name);
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        holder.AddComponent<RectLayout>().Stretch();
    }
}
