/*
 * Runs particle effects in a seeded engine and checks when they emit, how many particles they
 * hold, how those move and when playback ends. Effect builds a system that emits nothing and does
 * not start by itself unless told to, so a test sees only the bursts or rate it sets; Run then
 * steps the engine in sixtieths of a second. Many tests give particles a 10 s lifetime so that
 * none die and the live count equals the number emitted.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false, RandomSeed = 7 });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The object is inactive while the component is added and set up, so settings such as
    /// PlayOnAwake are in place before activation acts on them. Setup runs after the defaults and
    /// can override them.
    /// </summary>
    private ParticleSystem Effect(Action<ParticleSystem>? setup = null, SceneObject? parent = null, bool playOnAwake = false)
    {
        var o = new SceneObject("Effect");
        if (parent != null) o.Transform.SetParent(parent.Transform);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.EmissionRate = 0;
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    private void Run(float seconds)
    {
        // Stopping 1e-4 short of the end keeps float rounding from adding a step: 0.1 s is 6
        // steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) _engine.Step(Dt);
    }

    [Fact]
    public void Burst_AfterStartDelay_EmitsItsCountOnceAndNotBefore()
    {
        var ps = Effect(p =>
        {
            p.Main.StartDelay = 0.5f;
            p.Main.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst { Time = 0, Count = 12 }];
        });
        ps.Play();
        Run(0.45f);
        // An effect waiting out its delay already counts as playing, though it has no particles.
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Run(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        // Well past the burst, the count must still be 12: it fires once, not on each step after
        // its time.
        Run(0.5f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Burst_WithCycles_FiresEachCycleOnceAtItsInterval()
    {
        var ps = Effect(p =>
        {
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 10f;
            // The cycles fall at 0.1, 0.6 and 1.1 s, all within the duration of 2 s. The checks at
            // 0.2, 0.7 and 1.7 s therefore see 5, 10 and 15.
            p.Bursts = [new ParticleBurst { Time = 0.1f, Count = 5, Cycles = 3, Interval = 0.5f }];
        });
        ps.Play();
        Run(0.2f);
        Assert.Equal(5, ps.ParticleCount);
        Run(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        Run(1f);
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void EmissionRate_OverOneSecond_EmitsAboutTheRate()
    {
        var ps = Effect(p =>
        {
            p.EmissionRate = 30;
            p.Main.Duration = 5f;
            p.Main.StartLifetime = 10f;
        });
        ps.Play();
        Run(1f);
        // 30 a second for one second gives 30; one either way allows for rounding at the ends.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Fact]
    public void NotLooping_AfterDurationAndLastParticle_StopsPlayingAndCanBeDestroyed()
    {
        var ps = Effect(p =>
        {
            p.Main.Duration = 0.2f;
            p.Main.StartLifetime = 0.3f;
            p.Bursts = [new ParticleBurst { Count = 4 }];
            p.DestroyWhenFinished = true;
        });
        ps.Play();
        // At 0.25 s the duration of 0.2 s is over but the particles live until about 0.3 s, so
        // emitting has ended while playing has not. By 0.45 s they are gone and the object with
        // them.
        Run(0.25f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(0.2f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.SceneObject.IsAlive);
    }

    [Fact]
    public void Looping_RunsPastDuration_RepeatsItsBursts()
    {
        var ps = Effect(p =>
        {
            p.Main.Duration = 0.5f;
            p.Main.Looping = true;
            p.Main.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst { Count = 3 }];
        });
        ps.Play();
        // Loops start at 0, 0.5 and 1 s, so three bursts of 3 have fired; the next would come at
        // 1.5 s.
        Run(1.4f);
        Assert.Equal(9, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void StopAndClear_StopEmittingAndRemoveLiveParticles()
    {
        var ps = Effect(p =>
        {
            p.EmissionRate = 60;
            p.Main.Duration = 5f;
            p.Main.StartLifetime = 10f;
        });
        ps.Play();
        Run(0.5f);
        ps.Stop();
        // Stop ends playback at once but keeps the live particles; only Clear removes them.
        var left = ps.ParticleCount;
        Assert.False(ps.IsPlaying);
        Run(0.5f);
        Assert.Equal(left, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ClearThenPlay_WhilePlaying_RestartsFromTheStart()
    {
        var ps = Effect(p =>
        {
            p.Main.Duration = 3f;
            p.Main.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst { Count = 6 }];
        });
        ps.Play();
        Run(1f);
        // Play on a running effect must not fire the burst again, or the count would be 12. Only
        // after Stop and Clear does it start afresh, with RunTime counting from zero.
        ps.Play();
        Run(0.1f);
        Assert.Equal(6, ps.ParticleCount);
        ps.Stop();
        ps.Clear();
        ps.Play();
        Run(0.1f);
        Assert.Equal(6, ps.ParticleCount);
        Assert.InRange(ps.RunTime, 0.09f, 0.12f);
    }

    [Fact]
    public void Multipliers_ScaleSpeedSizeAndLifetimeOfNewParticles()
    {
        var ps = Effect(p =>
        {
            p.Main.StartSpeed = 2f;
            p.Main.StartSpeedMultiplier = 3f;
            p.Main.StartSize = 0.5f;
            p.Main.StartSizeMultiplier = 2f;
            p.Main.StartLifetime = 1f;
            p.Main.StartLifetimeMultiplier = 4f;
            p.Bursts = [new ParticleBurst { Count = 1 }];
        });
        ps.Play();
        // One step is enough to fire the burst at time 0. The expected values are 2 x 3, 0.5 x 2
        // and 1 x 4.
        _engine.Step(Dt);
        var p = ps.Particles[0];
        Assert.Equal(6f, p.Velocity.Length(), 2);
        Assert.Equal(1f, p.StartSize, 3);
        Assert.Equal(4f, p.Lifetime, 3);
    }

    [Fact]
    public void Gravity_PullsParticlesDownByItsModifier()
    {
        var ps = Effect(p =>
        {
            p.Main.StartSpeed = 0f;
            p.Main.GravityModifier = 0.5f;
            p.Main.StartLifetime = 5f;
            p.Bursts = [new ParticleBurst { Count = 1 }];
        });
        ps.Play();
        Run(1f);
        // Half of 9.81 acting for one second gives 4.905 downward, and a fall of about 2.45 units.
        Assert.Equal(-4.905f, ps.Particles[0].Velocity.Y, 1);
        Assert.True(ps.Particles[0].Position.Y < -2f);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    public void Shape_EmitsFromInsideItAndUpwardWhereItShould(ParticleShapeType type)
    {
        var ps = Effect(p =>
        {
            p.Shape = new ParticleShape { Type = type, Radius = 1f, Angle = 30f, BoxSize = new Vector3(2, 2, 2) };
            p.Main.StartLifetime = 5f;
            p.Main.StartSpeed = 1f;
            p.Bursts = [new ParticleBurst { Count = 200 }];
        });
        // Away from the origin, so that positions not offset by the object would fail the distance
        // check.
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Play();
        // So short a step that the particles are still almost where they were emitted.
        ps.Simulate(1e-4f);
        foreach (var p in ps.Particles)
        {
            // The farthest point is a box corner, at the square root of 3, about 1.73, from the
            // centre; the round shapes reach only 1.
            Assert.InRange(Vector3.Distance(p.Position, ps.Transform.Position), 0f, 1.75f);
            if (type != ParticleShapeType.Sphere) Assert.True(p.Velocity.Y >= -1e-4f, $"{type} sent a particle down");
            // Y over length is the cosine of the angle from straight up. The extra half degree
            // over the cone's 30 absorbs rounding.
            if (type == ParticleShapeType.Cone)
                Assert.True(p.Velocity.Y / p.Velocity.Length() >= MathF.Cos(30.5f * MathF.PI / 180f), "outside the cone");
        }
    }

    [Fact]
    public void SameSeed_SameEffect_SameParticles()
    {
        // Each run has its own engine, so both start from the same random state. Speed and burst
        // count are ranges, which makes the result depend on the numbers drawn.
        static Vector3[] RunOnce()
        {
            using var e = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 42 });
            var o = new SceneObject("Fx");
            var ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Main.StartSpeed = new ParticleValue(1, 5);
            ps.Shape.Type = ParticleShapeType.Sphere;
            ps.Bursts = [new ParticleBurst { Count = 20, MaxCount = 40 }];
            ps.Play();
            for (var i = 0; i < 30; i++) e.Step(Dt);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(RunOnce(), RunOnce());
    }

    [Fact]
    public void PlayOnAwake_PlaysEachTimeTheObjectIsActivated()
    {
        var ps = Effect(p => p.Bursts = [new ParticleBurst { Count = 2 }], playOnAwake: true);
        // Effect activates the object as its last act, so that is the first activation; the one
        // below is the second.
        Assert.True(ps.IsPlaying);
        ps.SceneObject.SetActive(false);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void FindUnder_ObjectFirstThenChildrenDepthFirst_LeavesOutInactive()
    {
        var root = Effect();
        root.SceneObject.Name = "Root";
        var a = Effect(parent: root.SceneObject);
        var a1 = Effect(parent: a.SceneObject);
        var hidden = Effect(parent: root.SceneObject);
        var b = Effect(parent: root.SceneObject);
        hidden.SceneObject.SetActive(false);
        // Having a1 before b shows that children of a come before its siblings; hidden sat between
        // a and b and is left out.
        Assert.Equal([root, a, a1, b], ParticleSystem.FindUnder(root.SceneObject));
    }

    [Fact]
    public void Play_WithChildren_StartsTheEffectsBelow()
    {
        var root = Effect();
        var child = Effect(parent: root.SceneObject);
        // Children are included by default, in Stop as in Play; the last call opts out.
        root.Play();
        Assert.True(child.IsPlaying);
        root.Stop();
        Assert.False(child.IsPlaying);
        root.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void ColourAndSize_OverLife_MoveTowardTheEndValues()
    {
        var ps = Effect(p =>
        {
            p.Main.StartColor = new Color(1, 0.5f, 0, 1);
            p.EndColor = new Color(1, 1, 1, 0);
            p.Main.StartSize = 2f;
            p.EndSize = 0.5f;
        });
        // Halfway through its life, alpha is halfway from 1 to 0. EndSize is a factor on the start
        // size, not a size: halfway from 1 to 0.5 is 0.75, and 2 x 0.75 = 1.5.
        var half = new Particle { Lifetime = 2, Age = 1, StartSize = 2, StartColor = ps.Main.StartColor };
        Assert.Equal(0.5f, ps.ColorOf(half).A, 3);
        Assert.Equal(1.5f, ps.SizeOf(half), 3);
    }
}
