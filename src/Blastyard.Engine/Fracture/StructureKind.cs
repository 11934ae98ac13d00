namespace Blastyard.Engine.Fracture;

/// <summary>The kind of structure a <see cref="BuildingDescription"/> builds.</summary>
public enum StructureKind
{
    /// <summary>Storeys of walls with openings, columns and slabs on a footprint of cells (a house, a tower, an L or a stepped block).</summary>
    Block,

    /// <summary>A deck on piers, with railings (a bridge or viaduct).</summary>
    Bridge,

    /// <summary>Rings of curved wall (a chimney or a round tower), tapering when asked.</summary>
    Round,

    /// <summary>One tall storey of walls under a long-span roof of beams and panels (a hall or a shed).</summary>
    Hall,

    /// <summary>Columns carrying arches and a beam course, in tiers (a colonnade, an aqueduct).</summary>
    Arcade,
}
