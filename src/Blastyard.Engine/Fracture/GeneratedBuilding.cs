using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>Builds a pre-cut building from its description when it comes alive; its object becomes the root body.</summary>
public sealed class GeneratedBuilding : Component
{
    public BuildingDescription Description = new();

    /// <summary>The root body holding the pieces, once built.</summary>
    public FractureBody? Root { get; private set; }

    protected internal override void Awake()
    {
        if (Root != null) return;
        Root = BuildingGenerator.Build(Description, SceneObject);
    }
}
