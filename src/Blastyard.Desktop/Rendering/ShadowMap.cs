using System.Numerics;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// The sun's depth map: the scene drawn once from the light with an orthographic view over the area the camera looks
/// at, so the lit pass can tell which points the sun cannot see.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly RenderTexture2D _target;
    private readonly Shader _depth;
    private readonly int _locMvp;

    public ShadowMap(int size)
    {
        Size = size;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The shadow map's framebuffer is incomplete.");
        // BeginTextureMode takes its viewport from the colour texture's size, which a depth-only target lacks.
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(_depth)) throw new InvalidOperationException("The shadow depth shader did not compile; see the log above.");
        _locMvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    public int Size { get; }

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>The light's view and projection of the last render, in raylib's matrix order.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Draws the casters from a sun shining along <paramref name="lightDirection"/> over a square of <paramref name="radius"/> around <paramref name="focus"/>.</summary>
    public void Render(Vector3 focus, float radius, Vector3 lightDirection, Action<int> drawCasters)
    {
        var up = MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = focus - lightDirection * (radius * 3f);
        var camera = new Camera3D(eye, focus, up, radius * 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.5, radius * 6f);
        Raylib.BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_locMvp, LightViewProjection);
        drawCasters(_locMvp);
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_depth);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
