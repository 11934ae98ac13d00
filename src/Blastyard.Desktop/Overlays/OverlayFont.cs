using System.Numerics;
using Blastyard.Desktop.Rendering;
using Raylib_cs;

namespace Blastyard.Desktop.Overlays;

/// <summary>
/// The shipped font for the host's own notes over the game (the watcher's error, the replay mark, screenshot
/// notices), with the built-in font as the fallback. Needs an open window; main thread only.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    private const int BaseSize = 40;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public OverlayFont()
    {
        (_regular, _ownsRegular) = Load("DejaVuSans.ttf");
        (_bold, _ownsBold) = Load("DejaVuSans-Bold.ttf");
        if (!_ownsBold) _bold = _regular;
    }

    private static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 224), 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2192];

    private static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);

    /// <summary>Starts rasterising the fonts on worker threads, before the window opens; any thread.</summary>
    public static void Prepare()
    {
        FontBakery.Start(PathOf("DejaVuSans.ttf"), BaseSize, Codepoints, mipmaps: false);
        FontBakery.Start(PathOf("DejaVuSans-Bold.ttf"), BaseSize, Codepoints, mipmaps: false);
    }

    private static (Font, bool) Load(string file)
    {
        var path = PathOf(file);
        if (File.Exists(path))
        {
            var loaded = FontBakery.Load(path, BaseSize, Codepoints, mipmaps: false);
            if (loaded is { } font && Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    public Vector2 Measure(string text, float size, bool bold = false) => Raylib.MeasureTextEx(bold ? _bold : _regular, text, size, 0);

    public void Draw(string text, Vector2 position, float size, Color color, bool bold = false) =>
        Raylib.DrawTextEx(bold ? _bold : _regular, text, position, size, 0, color);

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/> pixels, at spaces where it can.</summary>
    public List<string> Wrap(string text, float size, float width, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(next, size, bold).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        if (_ownsBold) Raylib.UnloadFont(_bold);
    }
}
