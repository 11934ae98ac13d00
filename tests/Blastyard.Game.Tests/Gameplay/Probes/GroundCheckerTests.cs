/*
 * Tests the probe that looks for support under a piece and lets the piece fall when it finds none.
 * The first theory places loose boxes around a hanging piece and checks which one the probe
 * reports. The second generates a two-floor building with one balcony, removes the slabs the
 * balcony's probe meets, and expects the balcony and its railing to come down. Probes work during
 * game steps, so each change is followed by a step before anything is read.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Game.Gameplay.Probes;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay.Probes;

public class GroundCheckerTests
{
    /// <summary>
    /// At 0.9 units wide, boxes set one unit apart keep a gap of 0.1 and do not touch.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, float size = 0.9f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<BoxCollider>();
        o.AddComponent<FractureBody>();
        return o;
    }

    [Theory]
    // What stands near a piece hanging at (0, 5, 0), probing down → what the probe meets (null: the piece is let go).
    [InlineData("below", "below")]
    [InlineData("right", "right")]
    [InlineData("left", "left")]
    [InlineData("below right", "below")]
    [InlineData("far", null)]
    [InlineData("", null)]
    public void Probe_MeetsBelowThenRightThenLeft_OrLetsThePieceGo(string around, string? blocker)
    {
        using var game = GameTestHost.Create();
        var at = new Vector3(0, 5, 0);
        // An empty string yields no names, so the piece hangs with nothing around it. An unlisted
        // name such as "far" puts a box 2.5 units down, beyond the probe's reach.
        foreach (var name in around.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Box(name, at + name switch
            {
                "below" => new Vector3(0, -1, 0),
                "right" => new Vector3(1, -1, 0),
                "left" => new Vector3(-1, -1, 0),
                _ => new Vector3(0, -2.5f, 0),
            });
        var piece = Box("piece", at);
        var probe = piece.AddComponent<GroundChecker>();
        // The direction is set before the first step, in which the probe looks for its support.
        probe.direction = new Vector3(0, -1, 0);

        game.Step();

        Assert.Equal(blocker, probe.BlockerObject?.Name);
        Assert.Equal(blocker != null, probe.IsBlocked);
        Assert.Equal(blocker == null, piece.GetComponent<FractureBody>()!.IsActivated);
    }

    // Turned, the building's probes must point where its support now is, not where it was before the turn.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Probe_OnAPieceOfABuilding_BringsDownWhatRestedOnIt(float turnDegrees)
    {
        using var game = GameTestHost.Create();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<BoxCollider>();
        var building = new SceneObject("Building").AddComponent<GeneratedBuilding>();
        building.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        building.Structures = [new BuildingDescription { Footprint = "###", Floors = 2, Balconies = 1, Openings = ".W" }];
        building.Rebuild();
        var probes = building.SceneObject.AddComponent<SupportProbes>();
        game.Step(2);
        var balcony = probes.Probes.Single();
        var railing = building.Root!.Fragments.Single(f => f.Name.StartsWith("Railing"));
        var overhang = building.Overhangs.Single();
        // The support direction is stored relative to the building's root, so it is turned into
        // world space before it is compared with the probe's. Both are normalized, as only the
        // heading matters.
        var expected = Vector3.Normalize(building.Root.Transform.TransformDirection(overhang.SupportDirection));
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(balcony.direction)) < 1e-4f, $"probe points {balcony.direction}, support is {expected}");
        Assert.True(balcony.IsBlocked);
        Assert.False(balcony.GetComponent<FractureBody>()!.IsActivated);

        // The slab the balcony juts from goes, and the tiles beside it that held it on the slant.
        for (var i = 0; i < 4 && balcony.IsBlocked; i++)
        {
            var slab = balcony.BlockerObject!.GetComponent<FractureBody>()!;
            Assert.StartsWith("Slab", slab.Name);
            // Leaves out the connectivity check, so the balcony's fall is down to its probe.
            slab.Activate(checkConnectivity: false);
            game.Engine.DestroyImmediate(slab.SceneObject);
            game.Step();
        }

        Assert.False(balcony.IsBlocked);
        Assert.True(balcony.GetComponent<FractureBody>()!.IsActivated);
        // The building has a single probe, on the balcony, so the railing has to come down along
        // with the balcony.
        Assert.True(railing.IsActivated);
    }
}
