using System.Globalization;
using System.Numerics;
using Blastyard.Desktop.Hosting;
using Raylib_cs;

namespace Blastyard.Desktop.Overlays;

/// <summary>
/// F12: saves what is on screen as the next numbered PNG in the data folder's Screenshots folder, and says so on
/// screen for a moment (the note itself is not in the picture).
/// </summary>
internal sealed class ScreenshotKey(string dataDirectory)
{
    public const string FolderName = "Screenshots";

    private const double NoticeSeconds = 2.5;

    private readonly string _folder = Path.Combine(dataDirectory, FolderName);
    private string? _notice;
    private double _noticeUntil;

    /// <summary>The file the next screenshot goes to: one past the highest number already there.</summary>
    public static string NextFile(string folder)
    {
        var highest = 0;
        if (Directory.Exists(folder))
            foreach (var f in Directory.EnumerateFiles(folder, "Blastyard-*.png"))
            {
                var digits = Path.GetFileNameWithoutExtension(f)["Blastyard-".Length..];
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) highest = Math.Max(highest, n);
            }
        return Path.Combine(folder, $"Blastyard-{(highest + 1).ToString("0000", CultureInfo.InvariantCulture)}.png");
    }

    /// <summary>Saves the frame drawn so far; call before drawing the note. A failure is said on screen, not thrown.</summary>
    public void Save(double now)
    {
        var file = NextFile(_folder);
        try
        {
            Directory.CreateDirectory(_folder);
            WindowHost.SaveScreenshot(file);
            _notice = $"Screenshot saved: {file}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notice = $"The screenshot could not be saved ({e.Message})";
        }
        Console.WriteLine(_notice);
        _noticeUntil = now + NoticeSeconds;
    }

    public void DrawNotice(OverlayFont font, double now)
    {
        if (_notice == null || now > _noticeUntil) return;
        var size = Math.Clamp(Raylib.GetScreenWidth() / 36f, 13f, 20f);
        var lines = font.Wrap(_notice, size, Raylib.GetScreenWidth() - 48f);
        var width = lines.Max(l => font.Measure(l, size).X) + 24;
        var height = lines.Count * size * 1.25f + 16;
        var x = (Raylib.GetScreenWidth() - width) / 2f;
        var y = Raylib.GetScreenHeight() - height - 24;
        // Fades out over its last half second.
        var alpha = (byte)(Math.Clamp((_noticeUntil - now) / 0.5, 0, 1) * 255);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.3f, 8, new Color((byte)20, (byte)24, (byte)32, (byte)(alpha * 0.85f)));
        for (var i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(x + 12, y + 8 + i * size * 1.25f), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
