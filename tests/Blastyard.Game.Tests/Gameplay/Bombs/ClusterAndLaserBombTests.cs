/*
 * Plays the cluster bomb, the small bombs it throws and the laser bomb through a simulated level,
 * and checks the rule that predicts where a small bomb goes off. Spawning a bomb from the level
 * follows one order: set CurrentBombType, call CheckIfCanFireBomb, call SpawnBomb, then step 0.6
 * seconds before the throw or countdown. Level builds the scene, and Cluster wraps that order for
 * the cluster tests. The tests move time on by stepping level.Game, so a pair of asserts round a
 * short step brackets the moment something happens.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Game.Audio;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Tests.Gameplay.Bombs;

public class ClusterAndLaserBombTests
{
    /// <summary>
    /// The order matters: CurrentBombType picks by position, so 1 must give the BombCluster and 2
    /// the BombLaser that the casts below expect.
    /// </summary>
    private static readonly string[] RealBombs = ["Gameplay/Bombs/BombStandard", "Gameplay/Bombs/BombCluster", "Gameplay/Bombs/BombLaser"];

    /// <summary>
    /// A box centred at height 3 and 0.98 high, so its underside is at 2.51, well above the laser
    /// fired at 0.5. The laser test uses it as the piece that must stay untouched.
    /// </summary>
    private const string Bystander = """
        { "name": "Bystander", "tag": "Destructable", "layer": "Destructable", "position": [-3, 3, 3], "scale": 0.98,
          "components": [ { "type": "BoxCollider" }, { "type": "FractureBody" } ] }
        """;

    private static GameplayScene Level(int pieces = 9) => GameplayScene.Build([1, 1, 1], pieces, RealBombs, Bystander);

    /// <summary>
    /// Returns a cluster bomb that has already lived 0.6 seconds but whose countdown has not been
    /// started, so a test can set its fields first and then throw.
    /// </summary>
    private static BombCluster Cluster(GameplayScene level, Vector3 at, Quaternion? rotation = null)
    {
        level.Bombs.CurrentBombType = 1;
        Assert.True(level.Bombs.CheckIfCanFireBomb());
        var bomb = (BombCluster)level.Bombs.SpawnBomb(at, at, rotation ?? Quaternion.Identity)!;
        level.Game.StepSeconds(0.6f);
        return bomb;
    }

    [Fact]
    public void ClusterBomb_ThrowsEachSmallBombWithItsOwnSpread_OrAllAlikeWhenTheOffsetIsFixed()
    {
        using var level = Level();
        var cluster = Cluster(level, new Vector3(0, 6, -15));
        cluster.SpawnBombs();
        var free = cluster.Thrown.Select(b => b.Body!.Velocity).ToList();
        Assert.Equal(4, free.Count);
        // Four different velocities show that the spread is drawn for each small bomb, not once
        // for the whole throw.
        Assert.Equal(4, free.Distinct().Count());
        Assert.All(free, v => Assert.True(v.Y >= 0f));
        // The fixed part of every throw points along the bomb's forward, into the surface.
        Assert.All(free, v => Assert.Equal(-2f / 0.6f, v.Z, 3));

        // Emptied so that the next assert sees the second throw alone; the first one had random
        // velocities.
        cluster.Thrown.Clear();
        cluster.OverrideValue = true;
        cluster.randomOffset = new Vector3(1, -2, 3);
        cluster.upwardsModifier = 1f;
        cluster.SpawnBombs();
        // The offset divided by 0.6 is the velocity, and the height part comes out upward: -2 with
        // a modifier of 1 gives 2 / 0.6, about 3.33. X and Z pass through unchanged.
        Assert.All(cluster.Thrown, b => Assert.Equal(new Vector3(1, 2, 3) / 0.6f, b.Body!.Velocity));

        cluster.Thrown.Clear();
        cluster.upwardsModifier = 0f;
        cluster.SpawnBombs();
        // A modifier of 0 removes the height part altogether, and leaves X and Z as they were.
        Assert.All(cluster.Thrown, b => Assert.Equal(new Vector3(1, 0, 3) / 0.6f, b.Body!.Velocity));
    }

    [Fact]
    public void ClusterBomb_GoesHalfASecondAfterItsThrow_AndIsSilentItself()
    {
        using var level = Level();
        var cluster = Cluster(level, new Vector3(0, 6, -15));
        // The throw happens inside this call, so the four small bombs are there before any step.
        cluster.StartBombCountDown();
        Assert.Equal(4, cluster.Thrown.Count);
        Assert.DoesNotContain("Boom", level.Playing());
        level.Game.StepSeconds(0.45f);
        Assert.True(cluster.IsAlive);
        // Now 0.55 seconds after the throw; with the check at 0.45 this brackets the half second.
        level.Game.StepSeconds(0.1f);
        Assert.False(cluster.IsAlive);
        Assert.All(cluster.Thrown, b => Assert.True(b.IsCountDownStarted));
        // The small bombs have their countdowns started, yet the level counts no active bomb once
        // the cluster is gone.
        Assert.Equal(0, level.Bombs.ActiveBombCount);
    }

    [Fact]
    public void ASmallBombTouchingNothingOfTheBuilding_GoesOffOnItsFuse_BouncingOffTheGround()
    {
        using var level = Level();
        var cluster = Cluster(level, new Vector3(0, 1, -15));
        cluster.OverrideValue = true;
        cluster.randomOffset = new Vector3(0, 0.5f, 0);
        // SpawnBombs also starts each small bomb's fuse, so no countdown call is needed here.
        cluster.SpawnBombs();
        var small = cluster.Thrown[0];
        // The fuse is 1.5 seconds: alive at 1.4, gone at 1.55. The bomb starts only about a metre
        // up, so it meets the ground well before that, and the ground must not set it off.
        level.Game.StepSeconds(1.4f);
        Assert.True(small.IsAlive);
        Assert.False(small.HasExploded);
        level.Game.StepSeconds(0.15f);
        Assert.False(small.IsAlive);
    }

    [Fact]
    public void SmallBombsOnABuildingPiece_GoOffAtTheFirstTouch_EachOnce()
    {
        using var level = Level();
        // Just above the row, whose pieces reach to about height 1. The quarter turn about X
        // points the bomb's -Z straight down.
        var cluster = Cluster(level, new Vector3(0, 1.6f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        cluster.OverrideValue = true;
        cluster.randomOffset = new Vector3(0, 0, 0.05f);
        cluster.SpawnBombs();
        var blasts = 0;
        // Subscribed before the first step, since a small bomb may touch a piece and go off in it.
        foreach (var b in cluster.Thrown) b.GetComponentInChildren<BlastEmitter>()!.OnExploded += _ => blasts++;
        level.Game.StepSeconds(0.5f);
        // The first touches set them off well before their fuse; the blasts may throw the rest clear, to go on their fuse.
        Assert.Contains(cluster.Thrown, b => b.HasExploded && !b.IsAlive);
        level.Game.StepSeconds(1.5f);
        Assert.All(cluster.Thrown, b => Assert.False(b.IsAlive));
        // One blast for each small bomb, so a touch followed by the end of the fuse does not
        // explode it twice.
        Assert.Equal(cluster.Thrown.Count, blasts);
        Assert.True(level.Demolition.FragmentActivationCount > 0);
    }

    [Fact]
    public void LaserBomb_OnASlopingWall_FiresAlongTheWorldAxes_ThenSweeps_CuttingEverythingAtItsHeightWithinItsReach()
    {
        using var level = Level();
        level.Bombs.CurrentBombType = 2;
        Assert.True(level.Bombs.CheckIfCanFireBomb());
        // Turned about all three axes, so beams that kept the bomb's tilt could not pass the axis
        // checks below.
        var tilted = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.5f);
        var laser = (BombLaser)level.Bombs.SpawnBomb(new Vector3(-6, 0.5f, 0), new Vector3(-6, 0.5f, 0), tilted)!;
        level.Game.StepSeconds(0.6f);
        // Holder and beams are fetched before firing, because firing detaches the holder from the
        // bomb; inactive beams are included so that all are found whatever their state.
        var holder = laser.LaserHolder!;
        var beams = holder.SceneObject.GetComponentsInChildren<LaserBeam>(includeInactive: true);

        laser.StartBombCountDown();
        Assert.Equal(Quaternion.Identity, holder.Rotation);
        Assert.Null(holder.Parent);
        Assert.DoesNotContain("Boom", level.Playing());
        Assert.Contains("LaserHum", level.Playing());
        level.Game.StepSeconds(0.35f);

        // 0.35 seconds after firing the beams still lie along the axes, so the sweep has not yet
        // begun.
        var directions = beams.Select(b => b.Direction).ToList();
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.Contains(directions, d => Vector3.Distance(d, axis) < 1e-4f);
        // Out at full length, the beam along +x has cut away the row's pieces within the laser's reach.
        level.Game.StepSeconds(0.1f);
        Assert.All(beams, b => Assert.Equal(laser.Reach, b.Length, 2));
        var origin = holder.Position;
        // Reach is measured to a piece's near face, and 0.49 is half of its 0.98 width. With the
        // laser near x = -6, a piece centred at x = -3 has its face at -3.49, about 2.5 away.
        var inReach = level.Pieces.Where(p => p.Transform.Position.X - 0.49f - origin.X <= laser.Reach).ToList();
        // Needs at least one piece within reach and one beyond it, so that both the cut and the
        // spared pieces are really tested.
        Assert.InRange(inReach.Count, 1, level.Pieces.Count - 1);
        Assert.All(inReach, p => Assert.True(p.IsDemolished, p.Name));

        level.Game.StepSeconds(1.0f);
        Assert.All(level.Pieces.Except(inReach), p => Assert.False(p.IsActivated, p.Name));
        // Beams on four axes each turning 90 degrees cover the full circle between them.
        Assert.Equal(90f, EulerMath.ToEuler(holder.Rotation).Y, 1);
        Assert.False(level.Engine.Find("Level/Bystander")!.GetComponent<FractureBody>()!.IsActivated);
        level.Game.StepSeconds(0.35f);
        // Shutdown comes in two stages: at 1.8 seconds the beams are off but the bomb lives, and
        // by 2.1 the bomb and its detached holder are both gone.
        Assert.All(beams, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.True(laser.IsAlive);
        level.Game.StepSeconds(0.3f);
        Assert.False(laser.IsAlive);
        Assert.False(holder.SceneObject.IsAlive);
    }

    [Fact]
    public void LaserCutCourse_NoLongerCarries_WhatStoodOnItDropsOntoTheCourseBelow()
    {
        using var level = Level();
        // A wall three pieces long and three courses high, away from the row; the laser stands against its middle course.
        var wall = new SceneObject("Wall");
        var root = wall.AddComponent<FractureBody>();
        var courses = new List<FractureBody>[3];
        for (var y = 0; y < 3; y++)
        {
            courses[y] = new List<FractureBody>();
            for (var x = -1; x <= 1; x++)
            {
                var o = new SceneObject($"Piece {y}{x + 1}") { Layer = level.Engine.Layers.NameToLayer(GameLayers.Destructable) };
                o.Transform.SetParent(wall.Transform);
                o.Transform.Position = new Vector3(x, y + 0.5f, -8);
                o.Transform.LocalScale = new Vector3(0.98f, 0.98f, 0.98f);
                o.AddComponent<BoxCollider>();
                var piece = o.AddComponent<FractureBody>();
                // The root must list the piece as a fragment; being its child in the scene is a
                // separate link.
                root.Fragments.Add(piece);
                courses[y].Add(piece);
            }
        }
        level.Game.Step();
        level.Bombs.CurrentBombType = 2;
        Assert.True(level.Bombs.CheckIfCanFireBomb());
        // Height 1.5 is the centre of the middle course, which spans 1.01 to 1.99. The wall's face
        // is at z = -7.51, so the laser stands 0.01 in front of it, and the half turn makes it
        // face the wall.
        var at = new Vector3(0, 1.5f, -7.5f);
        var laser = level.Bombs.SpawnBomb(at, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))!;
        level.Game.StepSeconds(0.6f);

        laser.StartBombCountDown();
        level.Game.StepSeconds(3f);

        Assert.All(courses[1], p => Assert.False(p.IsAlive, p.Name));
        Assert.All(courses[0], p => Assert.False(p.IsActivated, p.Name));
        // The top course came loose and fell the height of the cut course, onto the one below (or off it).
        Assert.All(courses[2], p => Assert.True(p.IsActivated && p.Transform.Position.Y < 1.8f, $"{p.Name} at {p.Transform.Position}"));
        // A top piece starts at 2.5 and rests at about 1.5 on the bottom course, but at about 0.5
        // on the ground. A height above 1.2 therefore shows that at least one landed on the
        // course.
        Assert.Contains(courses[2], p => p.Transform.Position.Y > 1.2f);
    }

    [Fact]
    public void TheLaserHum_IsASoundEffect_SoTheEffectsSettingMutesIt()
    {
        using var level = Level();
        // Switched off before firing; with the setting left alone, the sloping wall test hears the
        // hum straight after the countdown starts.
        PelvarAudio.Instance!.IsSoundFxActive = false;
        level.Bombs.CurrentBombType = 2;
        level.Bombs.CheckIfCanFireBomb();
        var laser = level.Bombs.SpawnBomb(new Vector3(0, 5, -20), new Vector3(0, 5, -20), Quaternion.Identity)!;
        level.Game.StepSeconds(0.6f);
        laser.StartBombCountDown();
        Assert.DoesNotContain("LaserHum", level.Playing());
    }

    [Theory]
    [InlineData(-2.5f)]
    [InlineData(0f)]
    [InlineData(1.2f)]
    [InlineData(2.5f)]
    public void ClusterThrow_GoesOffWhereTheRealSmallBombGoesOff(float r)
    {
        using var level = Level();
        var throwRule = new ClusterThrow(2.5f, 1.2f, 0.35f);
        var spot = new Vector3(0.3f, 0.6f, 0.49f);
        var start = throwRule.Start(spot, Quaternion.Identity);
        var impulse = ClusterThrow.Impulse(ClusterThrow.Offset(Quaternion.Identity, r), throwRule.UpwardsModifier);
        // The prediction ignores the Bombs layer and takes the same start, offset, upwards
        // modifier and 1.5 second fuse as the real bomb below, so the two can be compared.
        var predicted = ClusterThrow.GoesOffAt(level.Engine.Physics, start, impulse, 0.6f, 0.15f, 1.5f, ~level.Engine.Layers.GetMask("Bombs"));

        var copy = level.Engine.Resources.Instantiate(level.Engine.Resources.LoadTemplate("Gameplay/Bombs/BombSpawnedCluster"), start, Quaternion.Identity);
        var small = copy.GetComponent<BombSpawnedCluster>()!;
        small.AddForce(ClusterThrow.Offset(Quaternion.Identity, r), 5f, throwRule.UpwardsModifier);
        small.BombCountDownDelay = 1.5f;
        small.StartBombCountDown();
        var last = start;
        for (var i = 0; i < 120 && small.IsAlive && !small.SceneObject.IsDestroyPending; i++)
        {
            // Noted before each step, because the bomb may be gone after it. The last value can
            // lag the true spot by one step's travel, which the tolerance has to absorb.
            last = small.Transform.Position;
            level.Game.Step();
        }
        Assert.True(Vector3.Distance(predicted, last) < 0.35f, $"predicted {predicted}, went off at {last}");
    }
}
