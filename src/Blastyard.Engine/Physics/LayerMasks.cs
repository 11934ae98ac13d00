using Blastyard.Engine.Core;

namespace Blastyard.Engine.Physics;

/// <summary>Layer masks the queries use when none is given.</summary>
public static class LayerMasks
{
    /// <summary>Every layer but "Ignore Raycast" (the same as <see cref="LayerTable.DefaultRaycastLayers"/>).</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycast);

    public const int AllLayers = ~0;
}
