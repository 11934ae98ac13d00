using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>The plain bomb: its blast pushes and looses the pieces around it.</summary>
public class BombStandard : BombBase
{
    [Serialized] private BlastEmitter? _blastEmitter;

    public BlastEmitter? BlastEmitter => _blastEmitter;

    protected override void ExplodeBomb()
    {
        if (SceneObject.IsDestroyPending) return;
        CompleteFlight();
        _blastEmitter?.Explode(0f);
        base.ExplodeBomb();
    }
}
