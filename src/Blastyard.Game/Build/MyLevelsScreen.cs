using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Text;
using Blastyard.Engine.UI;
using Blastyard.Game.Build.Sharing;
using Blastyard.Game.Tools.LevelCheck;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Build;

/// <summary>
/// "My levels": the levels the player built and saved, each to play or to build on, in a list that scrolls however
/// many there are; one that could not be read is listed with what is wrong with it (file and field), and the others
/// still play.
/// </summary>
public sealed class MyLevelsScreen : UIScreen
{
    public override void OnSetup() { }

    /// <summary>The last word of EXPORT or IMPORT (or of a file dropped on the window), shown until the screen closes.</summary>
    public static string Notice { get; set; } = "";

    public override void OnPush(Data? data)
    {
        // The list is complete before the push is reported as finished; the first load may take a
        // while, as SavedLevels builds each level it has not yet read.
        Show();
        PushFinished();
    }

    /// <summary>Lays the list out again (a level added or a notice changed while it shows).</summary>
    public void Refresh()
    {
        var offset = UI.MenuKeys.ListOf(this)?.Offset ?? 0f;
        foreach (var child in Transform.Children.ToList())
        {
            child.SceneObject.SetActive(false);
            Destroy(child.SceneObject);
        }
        Show();
        // The row just exported stays where the player had scrolled to.
        UI.MenuKeys.ListOf(this)?.ScrollTo(offset);
    }

    public override void OnPop()
    {
        Notice = "";
        PopFinished();
    }

    public override void OnFocus() { }

    public override void OnFocusLost() { }

    private void Show()
    {
        var root = Transform;
        var shade = Widgets.Box(root, "Shade", Vector2.Zero, new Vector2(1080, 1920));
        shade.GetComponent<RectLayout>()!.Stretch();
        var image = shade.AddComponent<Image>();
        image.Sprite = Engine.Assets.Find<Sprite>("White");
        image.Color = new Color(0.05f, 0.08f, 0.12f, 0.72f);
        // Everything else stands on a card as wide as an upright window, centred: upright it is the whole window,
        // wide it is a card down the middle, on a panel of its own.
        root = Card(root);
        Widgets.Label(root, "Title", "MY LEVELS", new Vector2(40, 60), new Vector2(1000, 130), 96, Widgets.Chosen, TextAlignment.Center);
        // BACK, IMPORT and BUILD NEW keep to the bottom edge, whatever the window's height, with the last word of an
        // export or import over them; the list takes the room between.
        BottomEdge(Widgets.Button(root, "MyLevelsBack", "BACK", new Vector2(40, 0), new Vector2(320, 120), Back).SceneObject);
        BottomEdge(Widgets.Button(root, "BuildNew", "BUILD NEW", new Vector2(620, 0), new Vector2(420, 120), () => BuildSession.Instance?.EnterBuild(new BuildPlan()), Widgets.Go).SceneObject);
        BottomEdge(Widgets.Button(root, "ImportLevel", "IMPORT", new Vector2(380, 0), new Vector2(220, 120), Import).SceneObject);
        if (Notice != "")
            BottomEdge(Widgets.Label(root, "Notice", Notice, new Vector2(40, 0), new Vector2(1000, 110), 30, Widgets.Chosen, TextAlignment.Center, wrap: true).SceneObject, 170);
        var (list, content) = MakeList(root, Notice != "" ? ListBottom + 120 : ListBottom);

        var session = BuildSession.Instance;
        var failures = new List<ContentException>();
        var levels = session?.Saved?.Load(Engine, failures) ?? [];
        var y = 0f;
        foreach (var level in levels)
        {
            var row = Widgets.Panel(content, "Row " + level.Name, new Vector2(40, y), new Vector2(1000, 140)).Transform;
            Widgets.Label(row, "Name", level.Name, new Vector2(25, 10), new Vector2(400, 70), 48);
            var plan = level.Plan;
            var best = MakersBest(level);
            var about = string.Create(CultureInfo.InvariantCulture,
                $"{plan.Structures.Count} structure{(plan.Structures.Count == 1 ? "" : "s")} · {plan.Stock.Sum()} bombs{(plan.Night ? " · night" : "")}");
            if (best > 0) about += $" · to beat: {new string('★', best)}{new string('☆', 3 - best)}";
            Widgets.Label(row, "About", about,
                new Vector2(25, 78), new Vector2(420, 50), 28, new Color(0.85f, 0.9f, 1f));
            var chosen = level;
            // EXPORT, the longest word, gets the room to be drawn as large as PLAY and EDIT.
            Widgets.Button(row, "Play " + level.Name, "PLAY", new Vector2(450, 25), new Vector2(160, 90), () => session!.PlaySaved(chosen), Widgets.Go);
            Widgets.Button(row, "Edit " + level.Name, "EDIT", new Vector2(620, 25), new Vector2(150, 90), () => session!.EnterBuild(chosen.Plan, chosen.SceneFile));
            Widgets.Button(row, "Export " + level.Name, "EXPORT", new Vector2(780, 25), new Vector2(200, 90), () => Export(chosen));
            y += RowPitch;
        }
        foreach (var failure in failures)
        {
            var row = Widgets.Panel(content, "Damaged " + Path.GetFileName(failure.File), new Vector2(40, y), new Vector2(1000, 140)).Transform;
            Widgets.Label(row, "Problem", $"{Path.GetFileName(failure.File)} cannot be read: {failure.Message}", new Vector2(25, 10), new Vector2(950, 120), 28, Widgets.Refused, wrap: true);
            y += RowPitch;
        }
        content.SceneObject.GetComponent<RectLayout>()!.SizeDelta = new Vector2(0, y);
        list.ScrollTo(0f);
        if (levels.Count + failures.Count == 0)
            Widgets.Label(root, "Empty", "No levels yet. Press BUILD NEW, put a building together, play it and save it.", new Vector2(60, 300), new Vector2(960, 200), 44,
                alignment: TextAlignment.Center, wrap: true);
    }

    /// <summary>Canvas units from one row's top to the next one's.</summary>
    public const float RowPitch = 155f;

    private const float ListTop = 220f, ListBottom = 200f;

    /// <summary>The scrolling room between the title and the bottom buttons, and the content its rows go in.</summary>
    private static (ScrollView List, Transform Content) MakeList(Transform root, float bottom)
    {
        var view = Widgets.Box(root, "List", Vector2.Zero, Vector2.Zero);
        var layout = view.GetComponent<RectLayout>()!;
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = new Vector2(1, 1);
        layout.Pivot = Vector2.Zero;
        layout.SizeDelta = new Vector2(0, -(ListTop + bottom));
        layout.AnchoredPosition = new Vector2(0, ListTop);
        // See-through, yet it takes the wheel and a drag that starts between two rows.
        var catcher = view.AddComponent<Image>();
        catcher.Sprite = view.Engine.Assets.Find<Sprite>("White");
        catcher.Color = new Color(1, 1, 1, 0);
        view.AddComponent<RectMask>();
        var list = view.AddComponent<ScrollView>();
        var content = Widgets.Box(view.Transform, "Content", Vector2.Zero, Vector2.Zero);
        var c = content.GetComponent<RectLayout>()!;
        c.AnchorMax = new Vector2(1, 0);
        list.Content = c;
        return (list, content.Transform);
    }

    /// <summary>Canvas units across the card: an upright window's width.</summary>
    public const float CardWidth = 1080f;

    private static Transform Card(Transform root)
    {
        var card = Widgets.Box(root, "Card", Vector2.Zero, Vector2.Zero);
        var layout = card.GetComponent<RectLayout>()!;
        layout.AnchorMin = new Vector2(0.5f, 0);
        layout.AnchorMax = new Vector2(0.5f, 1);
        layout.Pivot = new Vector2(0.5f, 0);
        layout.SizeDelta = new Vector2(CardWidth, 0);
        layout.AnchoredPosition = Vector2.Zero;
        var back = Widgets.Panel(card.Transform, "CardBack", Vector2.Zero, Vector2.Zero);
        back.GetComponent<RectLayout>()!.Stretch(10, 30, 10, 10);
        if (back.GetComponent<Image>() is { } panel) panel.Sprite = back.Engine.Assets.Find<Sprite>("Panel");
        back.AddComponent<UI.Widgets.LandscapeOnly>();
        return card.Transform;
    }

    private static void BottomEdge(SceneObject item, float above = 40f)
    {
        var layout = item.GetComponent<RectLayout>()!;
        layout.AnchorMin = layout.AnchorMax = new Vector2(0, 1);
        layout.Pivot = new Vector2(0, 1);
        layout.AnchoredPosition = new Vector2(layout.AnchoredPosition.X, -above);
    }

    // The most stars the level's recorded solutions earn: the maker's best, for an imported level the one to beat.
    private static int MakersBest(SavedLevel level)
    {
        var file = LevelSolution.FileFor(level.SceneFile);
        try
        {
            return File.Exists(file) ? LevelSolution.Load("", file).Select(s => s.Stars).DefaultIfEmpty(0).Max() : 0;
        }
        catch (ContentException)
        {
            return 0;
        }
    }

    private void Export(SavedLevel level)
    {
        Notice = LevelSharing.Export(Engine, level);
        Refresh();
    }

    private void Import()
    {
        if (BuildSession.Instance?.Saved is not { } saved) return;
        Notice = LevelSharing.ImportClipboard(Engine, saved);
        Refresh();
    }

    private static void Back()
    {
        // Without a UIManager the press does nothing. The open screens are popped before the menu
        // is queued, so the pop is not aimed at the menu.
        if (UIManager.I is not { } ui) return;
        ui.AllScreensPop();
        ui.QueuePush(ScreenIds.MainMenu);
    }
}
