using System.Numerics;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// GPU buffers of per-instance model matrices and colours for one mesh, kept between frames and refilled in place,
/// and the instanced draw that reads them. Raylib's own instanced draw takes one colour per call and makes a new
/// buffer each time; pieces with their own shade need neither.
/// </summary>
internal sealed class InstanceBuffers : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint _matrixVbo;
    private uint _colorVbo;
    private int _capacity;

    /// <summary>Copies the instances into the buffers (growing them when needed). Matrices are in raylib's order (transposed).</summary>
    public unsafe void Upload(ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Color> colors)
    {
        var n = matrices.Length;
        if (n == 0) return;
        fixed (Matrix4x4* m = matrices)
        fixed (Color* c = colors)
        {
            if (n > _capacity)
            {
                Release();
                _capacity = Math.Max(n, _capacity * 2);
                _matrixVbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
                _colorVbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Color), true);
            }
            Rlgl.UpdateVertexBuffer(_matrixVbo, m, n * sizeof(Matrix4x4), 0);
            Rlgl.UpdateVertexBuffer(_colorVbo, c, n * sizeof(Color), 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of the mesh with the shader that is enabled.</summary>
    public unsafe void Draw(Raylib_cs.Mesh mesh, int matrixLocation, int colorLocation, int count) =>
        Draw(new GpuSubMesh(mesh, 0, mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount, mesh.Indices != null), matrixLocation, colorLocation, count);

    /// <summary>Draws <paramref name="count"/> instances of one sub-mesh with the shader that is enabled.</summary>
    public unsafe void Draw(GpuSubMesh part, int matrixLocation, int colorLocation, int count)
    {
        if (count == 0 || part.Count == 0) return;
        var mesh = part.Mesh;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_matrixVbo);
        for (uint i = 0; i < 4; i++)
        {
            var loc = (uint)matrixLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (colorLocation >= 0)
        {
            Rlgl.EnableVertexBuffer(_colorVbo);
            Rlgl.EnableVertexAttribute((uint)colorLocation);
            Rlgl.SetVertexAttribute((uint)colorLocation, 4, GlUnsignedByte, true, sizeof(Color), 0);
            Rlgl.SetVertexAttributeDivisor((uint)colorLocation, 1);
        }
        Rlgl.DisableVertexBuffer();
        // The offset counts indices into the bound index buffer.
        if (part.Indexed) Rlgl.DrawVertexArrayElementsInstanced(part.First, part.Count, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, part.Count, count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (_matrixVbo != 0) Rlgl.UnloadVertexBuffer(_matrixVbo);
        if (_colorVbo != 0) Rlgl.UnloadVertexBuffer(_colorVbo);
        _matrixVbo = _colorVbo = 0;
    }

    public void Dispose()
    {
        Release();
        _capacity = 0;
    }
}
