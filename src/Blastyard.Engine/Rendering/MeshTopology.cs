namespace Blastyard.Engine.Rendering;

/// <summary>How a sub-mesh's indices make primitives; the renderer draws triangle lists.</summary>
public enum MeshTopology { Triangles = 0 }
