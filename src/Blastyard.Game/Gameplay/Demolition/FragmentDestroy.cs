using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Gameplay.Demolition;

/// <summary>Counts a building piece when its object is destroyed, in case nothing reported it before.</summary>
public sealed class FragmentDestroy : Component
{
    public FractureBody? rigid;

    protected override void OnDestroy()
    {
        // Leaving a level takes its building along; that earns nothing.
        if (Engine.Scenes.IsUnloadingScene) return;
        // The body on this object goes in the same destruction, so look among all of them, not only the live ones.
        rigid = SceneObject.Components.OfType<FractureBody>().FirstOrDefault();
        if (rigid == null) return;
        var manager = DemolitionManager.Instance;
        if (manager.Alive()) manager!.CheckIfFragmentIsActivated(rigid);
    }
}
