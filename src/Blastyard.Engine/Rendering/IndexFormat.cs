namespace Blastyard.Engine.Rendering;

/// <summary>The width of a mesh's indices on the GPU, which caps how many vertices it can address.</summary>
public enum IndexFormat
{
    /// <summary>16-bit indices: at most 65,536 vertices. The default.</summary>
    UInt16 = 0,

    /// <summary>32-bit indices, for meshes that need more.</summary>
    UInt32 = 1,
}
