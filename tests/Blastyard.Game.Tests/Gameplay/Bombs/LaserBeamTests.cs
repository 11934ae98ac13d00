using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay.Bombs;

public class LaserBeamTests
{
    // Thin upright slats on a circle round the beam, one every 6 degrees of a quarter turn: far narrower than one
    // frame's turn at 10 frames a second, so only a beam that cuts what it swept between frames meets them all.
    [Fact]
    public void ABeamTurningFastAtALowFrameRate_CutsEverySlatItSweptOver()
    {
        using var game = GameTestHost.Create();
        var engine = game.Engine;
        var layer = engine.Layers.NameToLayer(GameLayers.Destructable);
        var slats = new List<FractureBody>();
        for (var degrees = 3; degrees < 90; degrees += 6)
        {
            var a = degrees * MathF.PI / 180f;
            var slat = new SceneObject($"Slat {degrees}") { Layer = layer };
            slat.Transform.Position = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f;
            slat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            slat.Transform.LocalScale = new Vector3(0.2f, 1f, 0.3f);
            slat.AddComponent<BoxCollider>();
            slats.Add(slat.AddComponent<FractureBody>());
        }
        var beamObject = new SceneObject("Beam");
        beamObject.Transform.LocalScale = new Vector3(0.05f, 0.05f, 5f);
        var beam = beamObject.AddComponent<LaserBeam>();

        // A quarter turn in five frames a tenth of a second apart.
        for (var frame = 0; frame <= 5; frame++)
        {
            beamObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 18f * MathF.PI / 180f);
            engine.Step(0.1f);
        }

        Assert.All(slats, s => Assert.Contains(s, beam.CutPieces));
        Assert.All(slats, s => Assert.True(s.IsActivated, s.Name));
    }
}
