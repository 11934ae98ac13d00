namespace Blastyard.Engine.Rendering;

/// <summary>
/// One part of a mesh drawn with one material: a range of the mesh's index list, and the range of vertices it
/// uses. An index of the range addresses vertex <c>BaseVertex + index</c>.
/// </summary>
public readonly record struct SubMeshDescriptor(
    int IndexStart,
    int IndexCount,
    MeshTopology Topology = MeshTopology.Triangles,
    int BaseVertex = 0,
    int FirstVertex = 0,
    int VertexCount = 0,
    Bounds Bounds = default);
