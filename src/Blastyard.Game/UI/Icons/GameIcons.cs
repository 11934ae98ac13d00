using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Icons;

/// <summary>
/// The game's own icons, painted at start-up and registered by name for the screens and the gameplay view: the
/// stars ("StarFull", "StarEmpty"), the coin ("Coin") and one per bomb type ("BombStandard", "BombCluster",
/// "BombLaser").
/// </summary>
public static class GameIcons
{
    /// <summary>Edge of every icon in pixels; the UI scales them down smoothly.</summary>
    public const int Size = 128;

    private static readonly Color Gold = Color.FromBytes(255, 205, 40);
    private static readonly Color CoinGold = Color.FromBytes(255, 196, 30);
    private static readonly Color BombBlack = Color.FromBytes(40, 42, 52);
    private static readonly Color ClusterOrange = Color.FromBytes(230, 90, 40);
    private static readonly Color LaserBlue = Color.FromBytes(60, 160, 255);

    private static readonly (string Name, Action<IconCanvas> Paint)[] Icons =
    [
        ("StarFull", StarFull),
        ("StarEmpty", StarEmpty),
        ("Coin", Coin),
        ("BombStandard", c => Bomb(c, new Vector2(0.46f, 0.56f), 0.34f, BombBlack)),
        ("BombCluster", Cluster),
        ("BombLaser", Laser),
    ];

    /// <summary>The names <see cref="Register"/> adds.</summary>
    public static IReadOnlyList<string> Names { get; } = Icons.Select(i => i.Name).ToArray();

    // Painted once for the program; every engine gets sprites of its own over the same pixels (a host keeps its texture on the sprite).
    private static readonly Dictionary<string, Lazy<byte[]>> Painted = Icons.ToDictionary(
        i => i.Name, i => new Lazy<byte[]>(() => Paint(i.Paint, Size), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Starts painting the icons on worker threads (a host does it while its window opens); any thread.</summary>
    public static Task PrepareInBackground() => Task.Run(() => Parallel.ForEach(Painted.Values, icon => _ = icon.Value));

    /// <summary>Adds every icon to the engine's assets (icons already there are kept).</summary>
    public static void Register(GameEngine engine)
    {
        foreach (var (name, _) in Icons)
            if (engine.Assets.Find<Sprite>(name) == null) engine.Assets.Register(name, new Sprite(name, Size, Size, Painted[name].Value));
    }

    /// <summary>A freshly painted icon of the given edge in pixels.</summary>
    public static Sprite Make(string name, int size = Size)
    {
        var paint = Icons.FirstOrDefault(i => i.Name == name).Paint
            ?? throw new ArgumentException($"No game icon named \"{name}\". Icons: {string.Join(", ", Names)}.", nameof(name));
        return new Sprite(name, size, size, Paint(paint, size));
    }

    private static byte[] Paint(Action<IconCanvas> paint, int size)
    {
        var canvas = new IconCanvas(size);
        paint(canvas);
        return canvas.ToRgba();
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void StarFull(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.53f);
        c.Polygon(IconCanvas.StarPoints(centre + new Vector2(0, 0.03f), 0.47f), Shade(Gold, 0.72f));
        c.Polygon(IconCanvas.StarPoints(centre, 0.47f), Gold);
        c.Polygon(IconCanvas.StarPoints(centre - new Vector2(0, 0.02f), 0.24f), new Color(1, 1, 1, 0.28f));
    }

    private static void StarEmpty(IconCanvas c)
    {
        var pts = IconCanvas.StarPoints(new Vector2(0.5f, 0.53f), 0.45f);
        c.Polygon(pts, Color.FromBytes(70, 70, 90, 90));
        // A pale rim inside a dark one: the outline reads on a day sky, on a light panel and on the night sky alike.
        var dark = Color.FromBytes(30, 30, 42, 235);
        var pale = Color.FromBytes(232, 234, 244, 240);
        for (var i = 0; i < pts.Length; i++) c.Line(pts[i], pts[(i + 1) % pts.Length], 0.085f, dark);
        for (var i = 0; i < pts.Length; i++) c.Line(pts[i], pts[(i + 1) % pts.Length], 0.04f, pale);
    }

    private static void Coin(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.48f);
        c.Disc(centre + new Vector2(0, 0.04f), 0.44f, Shade(CoinGold, 0.7f));
        c.Disc(centre, 0.44f, CoinGold);
        c.Ring(centre, 0.27f, 0.33f, Shade(CoinGold, 0.8f));
        c.RoundedRect(centre - new Vector2(0.06f, 0.2f), centre + new Vector2(0.06f, 0.2f), 0.06f, Shade(CoinGold, 0.8f));
    }

    private static void Bomb(IconCanvas c, Vector2 centre, float radius, Color body)
    {
        var neckAt = centre + new Vector2(radius * 0.5f, -radius * 0.78f);
        var along = Vector2.Normalize(new Vector2(1f, -1.4f));
        c.Line(neckAt - along * radius * 0.15f, neckAt + along * radius * 0.15f, radius * 0.36f, Shade(body, 0.8f) with { A = 1 });
        c.Disc(centre, radius, body);
        c.Disc(centre + new Vector2(-radius * 0.35f, -radius * 0.35f), radius * 0.22f, new Color(1, 1, 1, 0.35f));
        var fuseEnd = neckAt + new Vector2(radius * 0.45f, -radius * 0.42f);
        c.Line(neckAt, fuseEnd, MathF.Max(0.012f, radius * 0.12f), new Color(0.55f, 0.42f, 0.28f));
        c.Disc(fuseEnd, radius * 0.2f, new Color(1f, 0.62f, 0.1f));
        c.Disc(fuseEnd, radius * 0.1f, new Color(1f, 0.95f, 0.5f));
    }

    private static void Cluster(IconCanvas c)
    {
        Bomb(c, new Vector2(0.3f, 0.68f), 0.2f, ClusterOrange);
        Bomb(c, new Vector2(0.72f, 0.68f), 0.2f, ClusterOrange);
        Bomb(c, new Vector2(0.5f, 0.36f), 0.2f, ClusterOrange);
    }

    private static void Laser(IconCanvas c)
    {
        var body = (Min: new Vector2(0.33f, 0.2f), Max: new Vector2(0.67f, 0.86f));
        c.RoundedRect(body.Min, body.Max, 0.12f, Shade(LaserBlue, 0.75f) with { A = 1 });
        c.RoundedRect(body.Min, new Vector2(body.Min.X + (body.Max.X - body.Min.X) * 0.6f, body.Max.Y), 0.1f, LaserBlue);
        c.RoundedRect(new Vector2(0.29f, 0.1f), new Vector2(0.71f, 0.24f), 0.05f, new Color(0.2f, 0.22f, 0.28f));
        c.Line(new Vector2(0.5f, 0.1f), new Vector2(0.5f, 0.02f), 0.08f, new Color(1f, 0.25f, 0.3f));
    }
}
