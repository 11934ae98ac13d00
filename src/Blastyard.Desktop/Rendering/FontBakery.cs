using System.Collections.Concurrent;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// Rasterises fonts on worker threads. A font's glyphs and its atlas are plain images, so they can be made while the
/// window is still opening; only the atlas texture needs the main thread and an open window.
/// </summary>
internal static unsafe class FontBakery
{
    // As the library's own loader: room around each glyph in the atlas so filtering does not bleed.
    private const int Padding = 4;

    private static readonly ConcurrentDictionary<string, Task<Baked?>> Bakes = new();

    private sealed class Baked
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    /// <summary>
    /// Starts rasterising a font file at a size for a set of characters, with the atlas's smaller versions for
    /// drawing it small (<paramref name="mipmaps"/>); any thread.
    /// </summary>
    public static void Start(string path, int size, int[] codepoints, bool mipmaps) => Bake(path, size, codepoints, mipmaps);

    /// <summary>
    /// The font, with its atlas texture made now (main thread, window open), waiting for its rasterising if that is
    /// still going; null when the file is missing or is no font.
    /// </summary>
    public static Font? Load(string path, int size, int[] codepoints, bool mipmaps)
    {
        var task = Bake(path, size, codepoints, mipmaps);
        // Each bake is uploaded once; a later load of the same font rasterises afresh.
        Bakes.TryRemove(Key(path, size, codepoints, mipmaps), out _);
        var baked = task.GetAwaiter().GetResult();
        if (baked == null) return null;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = baked.Count,
            GlyphPadding = Padding,
            Glyphs = baked.Glyphs,
            Recs = baked.Recs,
            Texture = Raylib.LoadTextureFromImage(baked.Atlas),
        };
        Raylib.UnloadImage(baked.Atlas);
        return font;
    }

    private static Task<Baked?> Bake(string path, int size, int[] codepoints, bool mipmaps) =>
        Bakes.GetOrAdd(Key(path, size, codepoints, mipmaps), _ => Task.Run(() => Rasterise(path, size, codepoints, mipmaps)));

    private static string Key(string path, int size, int[] codepoints, bool mipmaps) => $"{path}|{size}|{mipmaps}|{string.Join(',', codepoints)}";

    private static Baked? Rasterise(string path, int size, int[] codepoints, bool mipmaps)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes.Length == 0 || codepoints.Length == 0) return null;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // Glyph images cut from the atlas, as the library's loader leaves them (text drawn into images uses them).
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // Made here rather than by the graphics driver: a software driver takes a long while over its first.
            if (mipmaps) Raylib.ImageMipmaps(&atlas);
            return new Baked { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        }
    }
}
