using System.Numerics;
using Blastyard.Engine.Content;

namespace Blastyard.Engine.Rendering;

/// <summary>
/// Triangle mesh data the renderer draws: positions, normals, optional vertex colours, and indices (counter-clockwise
/// front faces). Shared by every renderer that shows it, so the desktop can draw them instanced.
/// </summary>
[ContentAsset]
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color4[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : new Bounds(min, max);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>Per-vertex colours multiplied with the renderer's colour, or null for plain white.</summary>
    public Color4[]? Colors { get; }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => Name;
}

/// <summary>A vertex colour as four bytes.</summary>
public readonly record struct Color4(byte R, byte G, byte B, byte A = 255);
