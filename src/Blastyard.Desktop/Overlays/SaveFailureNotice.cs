using System.Numerics;
using Raylib_cs;

namespace Blastyard.Desktop.Overlays;

/// <summary>
/// Tells the player, once, when progress stops reaching the disk (a full disk, a folder gone read-only): the
/// money and levels on screen would otherwise be lost at the next start without a word. Told again only if saving
/// worked meanwhile and then failed once more.
/// </summary>
internal sealed class SaveFailureNotice
{
    public const double ShowSeconds = 12;

    private bool _told;
    private double _until = double.NegativeInfinity;

    /// <summary>What is on screen now, or null.</summary>
    public string? Message { get; private set; }

    /// <summary>Called every frame with the store's current failure (null while saves work).</summary>
    public void Update(string? failure, double now)
    {
        if (failure == null)
        {
            _told = false;
            return;
        }
        if (_told) return;
        _told = true;
        Message = $"Progress cannot be saved ({failure.TrimEnd('.')}). The game goes on, but what is won from now on is lost when it closes.";
        _until = now + ShowSeconds;
        Console.Error.WriteLine($"Blastyard: {Message}");
    }

    public bool IsShowing(double now) => Message != null && now <= _until;

    public void Draw(OverlayFont font, double now)
    {
        if (!IsShowing(now)) return;
        var screenWidth = Raylib.GetScreenWidth();
        var size = Math.Clamp(screenWidth / 32f, 14f, 22f);
        var lines = font.Wrap(Message!, size, Math.Min(screenWidth - 48f, 720f));
        var width = lines.Max(l => font.Measure(l, size).X) + 28;
        var height = lines.Count * size * 1.25f + 20;
        var x = (screenWidth - width) / 2f;
        var y = Raylib.GetScreenHeight() * 0.3f;
        var alpha = (byte)(Math.Clamp((_until - now) / 0.75, 0, 1) * 255);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.2f, 8, new Color((byte)120, (byte)24, (byte)24, (byte)(alpha * 0.92f)));
        for (var i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(x + 14, y + 10 + i * size * 1.25f), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
