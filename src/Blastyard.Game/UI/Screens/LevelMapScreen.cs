using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;
using Blastyard.Game.UI.LevelMap;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.UI.Screens;

/// <summary>
/// The level map over the main menu: every section of buildings as a grid of tiles, under the stars won in all of
/// them, in a list that scrolls however many levels the player has saved. Filled anew at every push, so a best won
/// since shows.
/// </summary>
public sealed class LevelMapScreen : UIScreen
{
    [Serialized, Required] private Template? _tile = null;
    [Serialized, Required] private Template? _header = null;
    [Serialized, Required] private RectLayout? _content = null;
    public TextLabel? TotalText;

    /// <summary>The ladder's building names, level 1 first.</summary>
    public string[] BuildingNames = [];

    /// <summary>
    /// Must be at least 1, since the tile positions and row counts divide by it.
    /// </summary>
    [Serialized] private int _columns = 3;
    [Serialized] private Vector2 _tileSize = new(300, 200);
    [Serialized] private Vector2 _gap = new(30, 20);
    [Serialized] private float _headerHeight = 110;

    /// <summary>The bar with the tip of a level failed without a star, and its two lines.</summary>
    [Serialized] private RectLayout? _tipBar;
    [Serialized] private TextLabel? _tipTitle;
    [Serialized] private TextLabel? _tipLine;

    /// <summary>Canvas units the list gives up, upright, while the tip bar shows under it.</summary>
    [Serialized] private float _tipRoom = 200;

    private readonly List<LevelMapTile> _tipTiles = new();
    private LevelMapTile? _latestTip;
    private float? _listHeight;

    /// <summary>The tile whose tip the bar shows now, or null while the bar is hidden.</summary>
    public LevelMapTile? TipShown { get; private set; }

    public override void OnSetup() { }

    public override void OnPush(Data? data)
    {
        Fill(LevelMapSections.All(Engine, BuildingNames));
        PushFinished();
    }

    public override void OnPop() => PopFinished();

    protected override void Update()
    {
        base.Update();
        ShowTip();
    }

    // The bar shows the tip of the tile under the pointer (inside the list's visible part), else the latest tile's.
    private void ShowTip()
    {
        if (_tipBar == null || _content?.Transform.Parent?.SceneObject.GetComponent<RectLayout>() is not { } list) return;
        var pointer = Engine.Input.PointerPosition;
        var over = list.ContainsWindowPoint(pointer) ? _tipTiles.FirstOrDefault(t => t.Alive() && t.GetComponent<RectLayout>()!.ContainsWindowPoint(pointer)) : null;
        var tile = over ?? _latestTip;
        var landscape = LandscapeLayout.IsLandscape(Engine.Screen.Width, Engine.Screen.Height);
        TipShown = tile?.Entry?.Hint != null ? tile : null;
        if (_tipBar.SceneObject.ActiveSelf != (TipShown != null)) _tipBar.SceneObject.SetActive(TipShown != null);
        _listHeight ??= list.SizeDelta.Y;
        var height = TipShown != null && !landscape ? _listHeight.Value - _tipRoom : _listHeight.Value;
        if (list.SizeDelta.Y != height) list.SizeDelta = new Vector2(list.SizeDelta.X, height);
        foreach (var t in _tipTiles)
            if (t.Alive()) t.MarkTip(t == TipShown, landscape);
        if (TipShown?.Entry is not { } entry) return;
        if (_tipTitle != null) _tipTitle.Text = "Tip for " + (int.TryParse(entry.Number, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? "level " + entry.Number : entry.Number) + ", " + entry.Name;
        if (_tipLine != null) _tipLine.Text = entry.Hint!;
    }

    public override void OnFocus() { }

    public override void OnFocusLost() { }

    private void Fill(IReadOnlyList<LevelMapSection> sections)
    {
        foreach (var child in _content!.Transform.Children.ToArray()) Destroy(child.SceneObject);
        _tipTiles.Clear();
        _latestTip = null;
        var won = 0;
        var possible = 0;
        var y = 0f;
        var width = _columns * _tileSize.X + (_columns - 1) * _gap.X;
        foreach (var section in sections)
        {
            var header = Engine.Resources.Instantiate(_header!, _content.Transform);
            Place(header, new Vector2(0, y), new Vector2(width, _headerHeight));
            var labels = header.GetComponentsInChildren<TextLabel>().ToArray();
            if (labels.Length > 0) labels[0].Text = section.Title;
            if (labels.Length > 1) labels[1].Text = section.Note ?? "";
            y += _headerHeight;
            for (var i = 0; i < section.Entries.Count; i++)
            {
                var entry = section.Entries[i];
                var tile = Engine.Resources.Instantiate(_tile!, _content.Transform);
                var at = new Vector2(i % _columns * (_tileSize.X + _gap.X), y + i / _columns * (_tileSize.Y + _gap.Y));
                Place(tile, at, _tileSize);
                if (tile.GetComponent<LevelMapTile>() is { } shown)
                {
                    shown.Show(entry);
                    if (entry.Hint != null)
                    {
                        _tipTiles.Add(shown);
                        // The level being played now, else the furthest one failed.
                        if (_latestTip?.Entry?.ProgressText == null) _latestTip = shown;
                    }
                }
                if (!section.KeepsStars) continue;
                won += entry.Stars;
                possible += GameFlow.BestStars.MaxStars;
            }
            y += (section.Entries.Count + _columns - 1) / _columns * (_tileSize.Y + _gap.Y);
        }
        // The list's height is what it scrolls through; a map opened again starts at its top.
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, y);
        if (_content.Transform.Parent?.SceneObject.GetComponent<ScrollView>() is { } list) list.ScrollTo(0f);
        if (TotalText != null)
            TotalText.Text = "\u2605 " + won.ToString(CultureInfo.InvariantCulture) + " / " + possible.ToString(CultureInfo.InvariantCulture);
    }

    // Laid out from the content's top left, y growing downwards as everywhere in the screens.
    private static void Place(SceneObject obj, Vector2 topLeft, Vector2 size)
    {
        // With anchors and pivot all at zero, the position is a plain offset of the object's own
        // corner.
        var layout = obj.GetComponent<RectLayout>() ?? obj.AddComponent<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.Zero;
        layout.Pivot = Vector2.Zero;
        layout.SizeDelta = size;
        layout.AnchoredPosition = topLeft;
    }
}
