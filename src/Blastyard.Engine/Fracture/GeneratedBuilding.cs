using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// Builds a pre-cut building from its description when it comes alive (so a level file just carries this component);
/// its object becomes the root body.
/// </summary>
public sealed class GeneratedBuilding : Component
{
    public BuildingDescription Description = new();

    /// <summary>Tag of every piece.</summary>
    public string PieceTag = "Untagged";

    /// <summary>Name of the layer every piece is on (one of the layers the scene list names).</summary>
    public string PieceLayer = "Default";

    /// <summary>The root body holding the pieces, once built.</summary>
    public FractureBody? Root { get; private set; }

    protected internal override void Awake()
    {
        if (Root == null) Root = Build();
    }

    /// <summary>Replaces the pieces by a fresh build of the current description (for code that sets it after adding the component).</summary>
    public FractureBody Rebuild()
    {
        if (Root != null)
        {
            foreach (var piece in Root.Fragments.ToArray())
                if (piece.IsAlive) Engine.DestroyImmediate(piece.SceneObject);
            Root.Fragments.Clear();
        }
        Root = Build();
        return Root;
    }

    private FractureBody Build()
    {
        var layer = Engine.Layers.NameToLayer(PieceLayer);
        if (layer < 0) throw new ArgumentException($"GeneratedBuilding on '{Transform.Path}': PieceLayer \"{PieceLayer}\" is not a layer of the scene list.");
        return BuildingGenerator.Build(Description, SceneObject, PieceTag, layer);
    }
}
