using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>What a click on the empty lot does: nothing but select, or put down a structure of a kind, or a barrel.</summary>
public enum BuildTool
{
    Select,
    Block,
    Bridge,
    Round,
    Hall,
    Arcade,
    Barrel,
}

/// <summary>The structure kind a tool puts down.</summary>
public static class BuildTools
{
    public static StructureKind? Kind(this BuildTool tool) => tool switch
    {
        BuildTool.Block => StructureKind.Block,
        BuildTool.Bridge => StructureKind.Bridge,
        BuildTool.Round => StructureKind.Round,
        BuildTool.Hall => StructureKind.Hall,
        BuildTool.Arcade => StructureKind.Arcade,
        _ => null,
    };
}
