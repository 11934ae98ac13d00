using System.Numerics;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// What has stood still on screen, kept as a picture with its depths: the ground, the trees and the skyline of a level
/// (and the building itself until it is blown) are drawn once into it, and each frame starts from a copy of it, the
/// depths included, so whatever moves is drawn in front of or behind it as if it had been drawn again. On the software
/// renderer every triangle costs the main thread; the copy costs a few texels a pixel spread over its cores.
/// </summary>
internal sealed class StillPicture : IDisposable
{
    private readonly Shader _copy, _pack;
    private readonly int _locDepth, _locPackMvp;
    private RenderTexture2D _colorTarget, _depthTarget;
    private TexelBox _box;
    private Texture2D _color, _depth;
    private List<RenderBatch> _drawn = new();

    public StillPicture()
    {
        _copy = Raylib.LoadShaderFromMemory(Shaders.StillCopyVertex, Shaders.StillCopyFragment);
        _pack = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.PackDepthFragment);
        if (!Raylib.IsShaderValid(_copy) || !Raylib.IsShaderValid(_pack)) throw new InvalidOperationException("The still picture's shaders did not compile; see the log above.");
        _locDepth = Raylib.GetShaderLocation(_copy, "depthTexture");
        _locPackMvp = Raylib.GetShaderLocation(_pack, "mvp");
    }

    // The view the picture was drawn from, or null when there is none to use.
    private StillView? _view;

    /// <summary>Whether the picture holds exactly these batches, seen from this view.</summary>
    public bool Holds(StillView view, List<RenderBatch> batches) =>
        _view == view && _drawn.SequenceEqual(batches);

    /// <summary>Forgets the picture: the next frame that can use one draws it anew.</summary>
    public void Drop() => _view = null;

    /// <summary>
    /// Draws the picture from the view: <paramref name="drawLit"/> draws the batches lit after <paramref name="setUp"/>,
    /// <paramref name="drawShapes"/> draws them again with whatever shader is on (for their depths).
    /// </summary>
    public void Draw(StillView view, Camera3D camera, Raylib_cs.Color sky, Action setUp, Action drawLit, Action drawShapes, List<RenderBatch> batches)
    {
        if (_colorTarget.Id == 0 || _colorTarget.Texture.Width != view.Width || _colorTarget.Texture.Height != view.Height) MakeTargets(view.Width, view.Height);
        Raylib.BeginTextureMode(_colorTarget);
        Raylib.ClearBackground(sky);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        setUp();
        drawLit();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_depthTarget);
        // White is the far plane.
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableShader(_pack.Id);
        Rlgl.SetUniformMatrix(_locPackMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        drawShapes();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // The software renderer samples a texture it has drawn into far slower than one it was given, so the picture
        // is handed back to it as a plain texture.
        _color = Keep(_colorTarget.Texture, _color, null);
        _depth = Keep(_depthTarget.Texture, _depth, texels => _box = TexelBox.NotWhite(texels, _depthTarget.Texture.Width, _depthTarget.Texture.Height));
        _drawn = new List<RenderBatch>(batches);
        _view = view;
    }

    /// <summary>
    /// Copies the picture and its depths over the frame, where anything was drawn into it: the rest is sky, which the
    /// frame was cleared to. Call inside the frame's 3D pass (depth test on).
    /// </summary>
    public void CopyOnto()
    {
        if (_box.IsEmpty) return;
        var w = (float)_color.Width;
        var h = (float)_color.Height;
        float u0 = _box.X0 / w, u1 = _box.X1 / w, v0 = _box.Y0 / h, v1 = _box.Y1 / h;
        Raylib.BeginShaderMode(_copy);
        // After the shader is set for the batch (setting it draws what was batched and frees the extra texture slots),
        // and through the shader itself, so the sampler is set on it and not on the one in use.
        Raylib.SetShaderValueTexture(_copy, _locDepth, _depth);
        Rlgl.SetTexture(_color.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Textures hold the picture bottom row first, as clip space counts it.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(u0 * 2 - 1, v0 * 2 - 1, 0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(u1 * 2 - 1, v0 * 2 - 1, 0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(u1 * 2 - 1, v1 * 2 - 1, 0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(u0 * 2 - 1, v1 * 2 - 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The target's pixels in a plain texture of the same size: <paramref name="kept"/> refilled, or a new one.
    /// <paramref name="read"/>, if given, sees the texels on their way.
    /// </summary>
    private static unsafe Texture2D Keep(Texture2D target, Texture2D kept, ReadTexels? read)
    {
        var image = Raylib.LoadImageFromTexture(target);
        try
        {
            read?.Invoke(new ReadOnlySpan<uint>(image.Data, image.Width * image.Height));
            if (kept.Id != 0 && kept.Width == image.Width && kept.Height == image.Height)
            {
                Raylib.UpdateTexture(kept, image.Data);
                return kept;
            }
            if (kept.Id != 0) Raylib.UnloadTexture(kept);
            var made = Raylib.LoadTextureFromImage(image);
            // One texel a pixel, and the depths must not be blended between neighbours.
            Raylib.SetTextureFilter(made, TextureFilter.Point);
            return made;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private delegate void ReadTexels(ReadOnlySpan<uint> texels);

    private void MakeTargets(int width, int height)
    {
        Release();
        _colorTarget = Raylib.LoadRenderTexture(width, height);
        _depthTarget = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(_colorTarget) || !Raylib.IsRenderTextureValid(_depthTarget))
            throw new InvalidOperationException("The still picture's framebuffers could not be made.");
        _view = null;
    }

    private void Release()
    {
        if (_colorTarget.Id != 0) Raylib.UnloadRenderTexture(_colorTarget);
        if (_depthTarget.Id != 0) Raylib.UnloadRenderTexture(_depthTarget);
        if (_color.Id != 0) Raylib.UnloadTexture(_color);
        if (_depth.Id != 0) Raylib.UnloadTexture(_depth);
        _colorTarget = _depthTarget = default;
        _color = _depth = default;
        _view = null;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_copy);
        Raylib.UnloadShader(_pack);
    }
}

/// <summary>A box of texels, the lower bounds in and the upper ones out, rows counted as the texture stores them.</summary>
internal readonly record struct TexelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The smallest box holding every texel of an RGBA picture that is not opaque white.</summary>
    public static TexelBox NotWhite(ReadOnlySpan<uint> texels, int width, int height)
    {
        int x0 = width, y0 = height, x1 = 0, y1 = 0;
        for (var y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            var first = row.IndexOfAnyExcept(uint.MaxValue);
            if (first < 0) continue;
            var last = row.LastIndexOfAnyExcept(uint.MaxValue);
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last + 1);
            y0 = Math.Min(y0, y);
            y1 = y + 1;
        }
        return x1 <= x0 ? default : new TexelBox(x0, y0, x1, y1);
    }
}

/// <summary>Everything a still picture of the scene depends on besides what is drawn in it.</summary>
internal readonly record struct StillView(
    Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, double Near, double Far, int Width, int Height,
    Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 Sky, float Fog);
