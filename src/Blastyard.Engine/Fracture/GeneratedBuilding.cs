using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// Builds a pre-cut building from its description when it comes alive (so a level file just carries this component);
/// its object becomes the root body.
/// </summary>
public sealed class GeneratedBuilding : Component, Content.IContentChecked
{
    public BuildingDescription Description = new();

    /// <summary>Tag of every piece.</summary>
    public string PieceTag = "Untagged";

    /// <summary>Name of the layer every piece is on (one of the layers the scene list names).</summary>
    public string PieceLayer = "Default";

    /// <summary>Name of the layer of slabs marked interior (empty: <see cref="PieceLayer"/>).</summary>
    public string InteriorLayer = "";

    /// <summary>Several structures under the one root, built instead of <see cref="Description"/> when any are given.</summary>
    public BuildingDescription[] Structures = [];

    /// <summary>The root body holding the pieces, once built.</summary>
    public FractureBody? Root { get; private set; }

    /// <summary>Pieces that hang out over nothing (balconies, bridge decks), with the way to their support in the root's space.</summary>
    public IReadOnlyList<OverhangPiece> Overhangs => _overhangs;

    private readonly List<OverhangPiece> _overhangs = new();

    /// <summary>The descriptions this building is made of.</summary>
    public IReadOnlyList<BuildingDescription> Parts => Structures is { Length: > 0 } ? Structures : [Description];

    protected internal override void Awake()
    {
        if (Root == null) Build();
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
        return Build();
    }

    private FractureBody Build()
    {
        var layer = Layer(PieceLayer, nameof(PieceLayer));
        var interior = string.IsNullOrEmpty(InteriorLayer) ? layer : Layer(InteriorLayer, nameof(InteriorLayer));
        _overhangs.Clear();
        Root = BuildingGenerator.Build(Parts, SceneObject, PieceTag, layer, interior, _overhangs);
        return Root;
    }

    void Content.IContentChecked.CheckContent()
    {
        Layer(PieceLayer, nameof(PieceLayer));
        if (!string.IsNullOrEmpty(InteriorLayer)) Layer(InteriorLayer, nameof(InteriorLayer));
    }

    private int Layer(string name, string field)
    {
        var layer = Engine.Layers.NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"GeneratedBuilding on '{Transform.Path}': {field} \"{name}\" is not a layer of the scene list.");
        return layer;
    }
}
