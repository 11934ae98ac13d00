using System.Numerics;
using System.Runtime.InteropServices;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Desktop.Rendering;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using Image = Blastyard.Engine.UI.Image;
using RImage = Raylib_cs.Image;

namespace Blastyard.Desktop.UI;

/// <summary>
/// Draws every active canvas over the 3D view, in canvas sort order, each object in its layout frame (scale and
/// rotation included), with the shipped font. Call <see cref="Load"/> after the window opens, <see cref="Draw"/>
/// after the 3D pass each frame (inside BeginDrawing), and <see cref="Unload"/> before the window closes.
/// It only reads the UI; no game rule runs here.
/// </summary>
public sealed partial class UiRenderer
{
    private const int FontBaseSize = 72;
    private readonly List<UiNode> _nodes = new();
    private readonly List<Texture2D> _textures = new();
    private Font _regular;
    private Font _bold;
    private bool _ownsRegular;
    private bool _ownsBold;

    /// <summary>True once the shipped font loaded; false means the built-in fallback font is used.</summary>
    public bool HasShippedFont { get; private set; }

    /// <summary>The folder the fonts are read from (next to the executable by default).</summary>
    public string FontDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Loads the fonts. Needs an open window.</summary>
    public void Load()
    {
        (_regular, _ownsRegular) = LoadFont("DejaVuSans.ttf");
        (_bold, _ownsBold) = LoadFont("DejaVuSans-Bold.ttf");
        if (!_ownsBold) (_bold, _ownsBold) = (_regular, false);
        HasShippedFont = _ownsRegular;
    }

    public void Unload()
    {
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        if (_ownsBold) Raylib.UnloadFont(_bold);
        _ownsRegular = _ownsBold = false;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    /// <summary>Starts rasterising the shipped fonts on worker threads, before the window opens; any thread.</summary>
    public static void PrepareFonts()
    {
        var dir = new UiRenderer().FontDirectory;
        foreach (var file in FontFiles) FontBakery.Start(Path.Combine(dir, file), FontBaseSize, Codepoints(), mipmaps: true);
    }

    private static readonly string[] FontFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];

    private (Font, bool) LoadFont(string file)
    {
        var path = Path.Combine(FontDirectory, file);
        if (File.Exists(path))
        {
            var loaded = FontBakery.Load(path, FontBaseSize, Codepoints(), mipmaps: true);
            if (loaded is { } font && Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }
        Console.Error.WriteLine($"UI font {path} could not be loaded; using the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x25CF, 0x25CB, 0x2713, 0x2714, 0x2715, 0x2716, 0x00D7, 0x25B6, 0x25C0, 0x2665, 0x221E]);
        return list.Distinct().ToArray();
    }

    private static void BeginScissor(UiRect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
    }

    /// <summary>Draws the UI of the engine over whatever is on screen.</summary>
    public void Draw(GameEngine engine)
    {
        engine.UI.CollectDrawList(_nodes);
        UiRect? scissor = null;
        foreach (var node in _nodes)
        {
            var alpha = node.Group.Alpha;
            if (alpha <= 0.001f) continue;
            if (node.Clip != scissor)
            {
                // A list's mask: what it draws past its rect is cut by the GPU, not skipped row by row.
                if (scissor != null) Raylib.EndScissorMode();
                scissor = node.Clip;
                if (scissor is { } clip) BeginScissor(clip);
            }
            if (node.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            var obj = node.Object;
            Image? image = null;
            Slider? slider = null;
            TextLabel? label = null;
            foreach (var c in obj.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Image i) image ??= i;
                else if (c is Slider s) slider ??= s;
                else if (c is TextLabel t) label ??= t;
            }
            if (image == null && slider == null && label == null) continue;

            var frame = UiFrame.Of(obj);
            _pixelsPerUnit = PixelsPerUnit(frame.ToWindow);
            PushFrame(frame.ToWindow);
            if (image != null) DrawImage(image, frame.Rect, alpha);
            if (slider != null) DrawSlider(slider, frame.Rect, alpha);
            if (label != null) DrawLabel(label, frame.Rect, alpha);
            Rlgl.PopMatrix();
        }
        if (scissor != null) Raylib.EndScissorMode();
        // Hand the batch to GL now, so a screenshot taken before the end of the frame has the UI in it.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Window pixels per layout unit in the frame being drawn (the canvas scale times the object's own).</summary>
    private float _pixelsPerUnit = 1;

    private static float PixelsPerUnit(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    private static unsafe void PushFrame(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        // Column-major, as rlgl wants: x' = M11 x + M21 y + M31, y' = M12 x + M22 y + M32.
        float* f = stackalloc float[16] { m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1 };
        Rlgl.MultMatrixf(f);
    }

    private void DrawImage(Image image, UiRect r, float alpha)
    {
        var sprite = image.Sprite;
        var color = image.Color;
        if (sprite != null && sprite.IsProcedural) color *= sprite.Color;
        color *= image.StateTint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.001f) return;

        if (image.Type == ImageType.Filled)
        {
            var fill = Math.Clamp(image.FillAmount, 0f, 1f);
            if (fill <= 0) return;
            r = image.FillMethod == FillMethod.Horizontal
                ? r with { Width = r.Width * fill }
                : new UiRect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill);
        }

        if (sprite is { IsProcedural: false })
        {
            var tex = TextureOf(sprite);
            var dest = image.PreserveAspect ? FitAspect(r, sprite.Width / (float)sprite.Height) : r;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), Rect(dest), Vector2.Zero, 0, ToRay(color));
            return;
        }

        var shape = sprite?.Shape ?? SpriteShape.Rect;
        var radius = sprite?.CornerRadius ?? 0f;
        if (image.ShadowOffset > 0)
        {
            var shadow = new EColor(0, 0, 0, 0.28f * color.A);
            DrawShape(shape, r with { Y = r.Y + image.ShadowOffset }, radius, shadow, shadowPass: true, _pixelsPerUnit);
        }
        DrawShape(shape, r, radius, color, shadowPass: false, _pixelsPerUnit);
        if (image.OutlineWidth > 0 && shape is SpriteShape.Rect or SpriteShape.RoundedRect)
        {
            var oc = image.OutlineColor with { A = image.OutlineColor.A * alpha };
            var roundness = Roundness(r, shape == SpriteShape.Rect ? 0 : radius);
            Raylib.DrawRectangleRoundedLinesEx(Rect(r), roundness, CornerSegments(r, roundness, _pixelsPerUnit), image.OutlineWidth, ToRay(oc));
        }
    }

    private void DrawSlider(Slider s, UiRect r, float alpha)
    {
        var tint = s.CurrentTint;
        var t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        var trackColor = EColor.Lerp(s.OffColor, s.OnColor, t) * tint;
        trackColor = trackColor with { A = trackColor.A * alpha };
        var h = MathF.Min(r.Height, r.Width * 0.6f);
        var track = new UiRect(r.X, r.Center.Y - h / 2, r.Width, h);
        var segments = CornerSegments(track, 1f, _pixelsPerUnit);
        Raylib.DrawRectangleRounded(Rect(track with { Y = track.Y + h * 0.06f }), 1f, segments, ToRay(new EColor(0, 0, 0, 0.25f * alpha)));
        Raylib.DrawRectangleRounded(Rect(track), 1f, segments, ToRay(trackColor));

        var knobR = h * 0.40f;
        var x = track.X + h / 2 + (track.Width - h) * t;
        var c = new Vector2(x, track.Center.Y);
        Raylib.DrawCircleV(c + new Vector2(0, h * 0.05f), knobR, ToRay(new EColor(0, 0, 0, 0.25f * alpha)));
        var knob = s.KnobColor * tint;
        Raylib.DrawCircleV(c, knobR, ToRay(knob with { A = knob.A * alpha }));
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.HostData is Texture2D existing) return existing;
        var handle = GCHandle.Alloc(sprite.Pixels!, GCHandleType.Pinned);
        try
        {
            var img = new RImage
            {
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            unsafe { img.Data = (void*)handle.AddrOfPinnedObject(); }
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Without clamping, filtering at one edge blends in the opposite edge (a dark seam under gradients).
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            sprite.HostData = tex;
            _textures.Add(tex);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (aspect <= 0) return r;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }
        return new UiRect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    private static float Roundness(UiRect r, float cornerFraction) => Math.Clamp(cornerFraction * 2f, 0f, 1f);

    internal static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RColor ToRay(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}
