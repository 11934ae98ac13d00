using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>
/// A particle effect: emits particles from its shape by bursts and by rate, and moves them on game time each frame.
/// Particles live in world space, so moving the effect leaves the emitted ones where they are. Random picks come from
/// the engine's stream for particles, so a seeded engine repeats an effect exactly. The desktop draws the particles as
/// camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity the <see cref="ParticleMainSettings.GravityModifier"/> scales, in m/s².</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private const string RandomUse = "particles";

    public ParticleMainSettings Main = new();

    /// <summary>Particles per second while the run emits.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    public ParticleShape Shape = new();

    /// <summary>Start playing whenever the effect's object becomes active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Colour the particles are tinted toward by the end of their life (alpha 0 fades them out).</summary>
    public Color EndColor = Color.White;

    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float EndSize = 1f;

    public ParticleBlend Blend = ParticleBlend.Alpha;

    /// <summary>Destroy the effect's object once a run that does not loop has ended and its last particle is gone (effects left behind by explosions).</summary>
    public bool DestroyWhenFinished;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _emitting;
    private bool _playing;
    private float _delayLeft;
    private float _runTime;
    private float _rateCarry;
    private int[] _burstCycles = [];

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a run that does not loop has ended and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the run still makes new particles (the start delay counts).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current run, after the start delay.</summary>
    public float RunTime => _runTime;

    /// <summary>The live particles, for drawing. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The particle effects on an object and below it, the object first, then its children depth first; inactive objects left out.</summary>
    public static List<ParticleSystem> FindUnder(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>();

    /// <summary>Starts a run (and those of the effects below, unless told not to). A run already going goes on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in FindUnder(SceneObject)) ps.PlaySelf();
            if (!SceneObject.ActiveInHierarchy) PlaySelf();
        }
        else PlaySelf();
    }

    /// <summary>Stops emitting; live particles fly on until they die unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._playing = false;
            ps._emitting = false;
            if (clear) ps.ClearSelf();
        }
    }

    /// <summary>Removes every live particle; emission goes on if the effect is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.ClearSelf();
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren) => withChildren ? FindUnder(SceneObject).Append(this).Distinct() : [this];

    private void PlaySelf()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _runTime = 0;
        _rateCarry = 0;
        _delayLeft = Math.Max(0f, Main.StartDelay.Evaluate(Engine.RandomFor(RandomUse)));
        ResetBursts();
    }

    private void ClearSelf() => _count = 0;

    private void ResetBursts()
    {
        if (_burstCycles.Length != Bursts.Length) _burstCycles = new int[Bursts.Length];
        else Array.Clear(_burstCycles);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        ClearSelf();
    }

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the effect by a number of seconds: emission first, then every particle moves.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (_emitting) Emit(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            if (DestroyWhenFinished) Destroy(SceneObject);
        }
    }

    private void Emit(float dt)
    {
        if (_delayLeft > 0)
        {
            if (dt <= _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }
            dt -= _delayLeft;
            _delayLeft = 0;
        }
        var duration = Math.Max(Main.Duration, 1e-3f);
        while (dt > 0 && _emitting)
        {
            var step = Math.Min(dt, duration - _runTime);
            var from = _runTime;
            _runTime += step;
            dt -= step;
            FireBursts(from, _runTime);
            _rateCarry += EmissionRate * step;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            // Particles born during the frame have already lived the rest of it.
            for (var i = 0; i < n; i++) Spawn(step * (n - i) / n);
            if (_runTime >= duration - 1e-6f)
            {
                if (Main.Looping)
                {
                    _runTime = 0;
                    ResetBursts();
                }
                else _emitting = false;
            }
        }
    }

    private void FireBursts(float from, float to)
    {
        if (_burstCycles.Length != Bursts.Length) ResetBursts();
        for (var b = 0; b < Bursts.Length; b++)
        {
            var burst = Bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            while (_burstCycles[b] < cycles)
            {
                var at = burst.Time + _burstCycles[b] * Math.Max(0f, burst.Interval);
                if (at > to) break;
                _burstCycles[b]++;
                var count = burst.MaxCount > burst.Count ? Engine.RandomFor(RandomUse).Range(burst.Count, burst.MaxCount + 1) : burst.Count;
                for (var i = 0; i < count; i++) Spawn(to - Math.Max(at, from));
            }
        }
    }

    private void Spawn(float alreadyLived)
    {
        if (_count >= Math.Max(0, Main.MaxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        var random = Engine.RandomFor(RandomUse);
        var (offset, direction) = ShapePoint(random);
        var rotation = Transform.Rotation;
        var m = Main;
        var p = new Particle
        {
            Position = Transform.Position + Vector3.Transform(offset, rotation),
            Velocity = Vector3.Transform(direction, rotation) * m.StartSpeed.Evaluate(random) * m.StartSpeedMultiplier,
            Lifetime = Math.Max(0.01f, m.StartLifetime.Evaluate(random) * m.StartLifetimeMultiplier),
            StartSize = m.StartSize.Evaluate(random) * m.StartSizeMultiplier,
            StartColor = m.StartColorChoices is { Length: > 0 } choices ? choices[random.Range(0, choices.Length)] : m.StartColor,
            Rotation = m.StartRotation.Evaluate(random),
            RotationSpeed = m.RotationSpeed.Evaluate(random),
        };
        _particles[_count++] = p;
        if (alreadyLived > 0) Move(ref _particles[_count - 1], alreadyLived);
    }

    private (Vector3 Offset, Vector3 Direction) ShapePoint(GameRandom random)
    {
        var s = Shape;
        switch (s.Type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var dir = RandomDirection(random);
                if (s.Type == ParticleShapeType.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                var r = s.EmitFromEdge ? s.Radius : s.Radius * MathF.Cbrt(random.Value);
                return (dir * r, dir);
            }
            case ParticleShapeType.Box:
            {
                var h = s.BoxSize * 0.5f;
                return (new Vector3(random.Range(-h.X, h.X), random.Range(-h.Y, h.Y), random.Range(-h.Z, h.Z)), Vector3.UnitY);
            }
            default:
            {
                var a = random.Range(0f, MathF.Tau);
                var r = s.EmitFromEdge ? 1f : MathF.Sqrt(random.Value);
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r;
                var spread = MathF.Tan(Math.Clamp(s.Angle, 0f, 89f) * MathF.PI / 180f);
                return (radial * s.Radius, Vector3.Normalize(Vector3.UnitY + radial * spread));
            }
        }
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private void Age(float dt)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            Move(ref p, dt);
            i++;
        }
    }

    private void Move(ref Particle p, float dt)
    {
        p.Velocity += Gravity * (Main.GravityModifier * dt);
        if (Main.Drag > 0) p.Velocity *= MathF.Max(0f, 1f - Main.Drag * dt);
        p.Position += p.Velocity * dt;
        p.Rotation += p.RotationSpeed * dt;
    }

    /// <summary>A particle's colour now: its start colour tinted toward <see cref="EndColor"/> over its life.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(Color.White, EndColor, p.NormalizedAge);

    /// <summary>A particle's size now, from its start size toward <see cref="EndSize"/> times it.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSize - 1f) * p.NormalizedAge);
}
