/*
 * Checks BlastEmitter: how hard it pushes, what it activates, and how delay, chaining and
 * shattering behave. Explode acts within the call, so most tests read velocities, flags or event
 * logs straight after it, and step the scene only to see movement, delayed blasts or removal. Free
 * balls are used to measure the push, and fracture bodies to follow activation and demolition.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Fracture;

public class BlastEmitterTests : IDisposable
{
    private readonly FractureScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Makes a ball without gravity, so that its velocity comes from the blast alone. Its surface
    /// is 0.5 nearer to the centre than x says, which matters because falloff is measured to the
    /// surface.
    /// </summary>
    private RigidBody Floating(float x)
    {
        var o = new SceneObject($"ball {x}");
        o.Transform.Position = new Vector3(x, 10, 0);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 2f;
        return rb;
    }

    [Fact]
    public void Explode_PushesDynamicBodiesAwayWithLinearFalloff()
    {
        // Nearest surfaces at 1, 2 and 4 units from the centre; radius 5, strength 10, mass 2.
        var near = Floating(1.5f);
        var mid = Floating(-2.5f);
        var far = Floating(4.5f);
        var outside = Floating(6f);
        _s.Steps(1);
        var blast = _s.Blast(new Vector3(0, 10, 0), radius: 5f, strength: 10f);

        blast.Explode();

        // Impulse over mass: 10 * 0.8 / 2 = 4, then 3 for the middle ball and 1 for the far one.
        // The ball at 6 has its surface at 5.5, beyond the radius, and stays at rest.
        Assert.Equal(10f * (1 - 1 / 5f) / 2f, near.Velocity.Length(), 2);
        Assert.Equal(10f * (1 - 2 / 5f) / 2f, mid.Velocity.Length(), 2);
        Assert.Equal(10f * (1 - 4 / 5f) / 2f, far.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(near.Velocity.X > 0 && mid.Velocity.X < 0, "pushed away from the centre");
    }

    [Fact]
    public void Explode_UpwardsModifier_LiftsWhatItPushes()
    {
        var ball = Floating(2f);
        var blast = _s.Blast(new Vector3(0, 10, 0), radius: 5f, strength: 10f);
        blast.UpwardsModifier = 2f;

        blast.Explode();

        // The ball is level with the centre, so without the modifier the push would have no upward
        // part.
        Assert.True(ball.Velocity.Y > 0.5f * ball.Velocity.X, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void Explode_ActivatesFractureBodiesInReachOnly_AndPushesThem()
    {
        var root = _s.Structure(new Vector3(0, 0.5f, 0), new Vector3(3, 0.5f, 0), new Vector3(8, 0.5f, 0));
        _s.Steps(3);
        // Reaches from x = -1 to x = 3, which takes in the first two pieces but not the one at 8.
        var blast = _s.Blast(new Vector3(-1, 0.5f, 0), radius: 4f, strength: 6f);

        blast.Explode();

        Assert.True(root.Fragments[0].IsActivated);
        Assert.True(root.Fragments[1].IsActivated);
        Assert.False(root.Fragments[2].IsActivated);
        Assert.True(root.Fragments[0].RigidBody!.Velocity.X > 0);
        _s.Steps(10);
        Assert.True(root.Fragments[1].Transform.Position.X > 3.05f);
    }

    [Fact]
    public void Explode_ActivatedBarrel_SetsOffItsOwnBlastInsideTheEvent()
    {
        var barrel = _s.Single("barrel", new Vector3(3, 0.5f, 0));
        var chained = _s.Single("other barrel", new Vector3(6, 0.5f, 0));
        var barrelBlast = barrel.SceneObject.AddComponent<BlastEmitter>();
        barrelBlast.Radius = 4f;
        var log = new List<string>();
        // The name is logged before the nested Explode, so the order in the log shows that the
        // second blast ran inside the first one's event.
        barrel.OnActivated += _ => { log.Add("barrel"); barrelBlast.Explode(); };
        chained.OnActivated += _ => log.Add("chained");
        _s.Steps(3);

        // A radius of 4 reaches the barrel at 3 but not the one at 6. Only the barrel's own blast,
        // 3 units from the other barrel, can set that off.
        _s.Blast(Vector3.Zero, radius: 4f, strength: 5f).Explode();

        Assert.Equal(["barrel", "chained"], log);
    }

    [Fact]
    public void ExplodeWithDelay_GoesOffAfterTheDelay()
    {
        var root = _s.Structure(new Vector3(0, 0.5f, 0));
        var blast = _s.Blast(new Vector3(0, 0.5f, 1), radius: 3f, strength: 5f);

        blast.Explode(0.5f);
        // 20 steps are about 0.33 s, short of the delay; the 12 that follow bring it to about 0.53
        // s.
        _s.Steps(20);
        Assert.False(root.Fragments[0].IsActivated);
        _s.Steps(12);
        Assert.True(root.Fragments[0].IsActivated);
    }

    [Fact]
    public void Explode_PieceAtTheCentre_ShattersIntoDebrisAndIsDemolished()
    {
        var root = _s.Structure(new Vector3(0, 0.5f, 0), new Vector3(3, 0.5f, 0));
        var events = new List<string>();
        root.OnFragmentActivated += (f, _) => events.Add("activated " + f.Name);
        root.OnFragmentDemolished += (f, _) => events.Add("demolished " + f.Name);
        // Just in front of the first piece and about 2.5 units from the second, so only the first
        // is close enough to shatter; the second is merely activated.
        var blast = _s.Blast(new Vector3(0, 0.5f, 0.6f), radius: 4f, strength: 8f);
        blast.ShatterFraction = 0.25f;

        blast.Explode();
        _s.Steps(1);

        Assert.Equal(["activated Piece 0", "demolished Piece 0", "activated Piece 1"], events);
        Assert.False(root.Fragments[0].SceneObject.IsAlive);
        var debris = _s.Engine.FindObjectsOfType<Debris>();
        Assert.Equal(8, debris.Count);
        Assert.All(debris, d => Assert.True(d.GetComponent<RigidBody>()!.Velocity.Length() > 0.5f));

        // Debris is short-lived: five seconds later none may be left in the scene.
        _s.Steps(60 * 5);
        Assert.Empty(_s.Engine.FindObjectsOfType<Debris>());
    }
}
