using Blastyard.Engine.Audio;
using Blastyard.Engine.Audio.Loudness;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.Gameplay;

namespace Blastyard.Game.Audio;

/// <summary>
/// The sound of a building coming down. Every physics step it hears the step's hits on the building's pieces (on
/// each other, on the ground, on anything): a light hit knocks, a harder one crumbles, a heavy one lands with a low
/// thud and rumble, each as loud as its impulse and quieter the further it is from the camera. At most
/// <see cref="MaxVoices"/> play at once, the loudest hits first: a louder hit takes the voice of the quietest one
/// left. Under a big collapse a rumble swells with the weight coming down and dies away after it. All of the rubble
/// together stays <see cref="HeadroomUnderBlast"/> under the blast, so the blast stays the loudest moment.
/// <para>Which variation plays and its pitch come from the step and the hit's place in the step's list, never from
/// a random source, and nothing here touches the simulation: with sound on or off, every run comes out the same.</para>
/// </summary>
public sealed class RubbleSounds : Component
{
    /// <summary>Most rubble hits heard at once.</summary>
    public int MaxVoices = 8;

    /// <summary>Hits softer than this (newton-seconds) are not heard.</summary>
    public float QuietestImpulse = 0.15f;

    /// <summary>Hits this hard or harder play at full volume; between the two, the volume rises with the impulse's
    /// logarithm, as the ear hears it.</summary>
    public float LoudestImpulse = 8f;

    /// <summary>From this impulse on a hit crumbles instead of knocking.</summary>
    public float CrumbleImpulse = 1.5f;

    /// <summary>From this impulse on a hit lands heavily.</summary>
    public float HeavyImpulse = 6f;

    /// <summary>Pieces closing slower than this (m/s) are settling, not hitting.</summary>
    public float SlowestSpeed = 0.3f;

    /// <summary>Volume of the softest hit heard, against 1 for the hardest (0.03 is 30 dB down).</summary>
    public float QuietestVolume = 0.03f;

    /// <summary>Loudness units the rubble together stays under the blast's loudest 400 ms: enough to leave the star
    /// sound, which comes while things still fall, standing over the rubble too.</summary>
    public float HeadroomUnderBlast = 6f;

    /// <summary>Weight coming down (newton-seconds of hits per second) at which the collapse starts to rumble.</summary>
    public float RumbleFrom = 20f;

    /// <summary>Weight coming down at which the collapse rumbles at full volume.</summary>
    public float RumbleFull = 3000f;

    /// <summary>Seconds the rumble takes to swell towards a new level, and to die away.</summary>
    public float RumbleRise = 0.25f;

    public float RumbleFade = 1.2f;

    // A hit takes a playing voice only when it is this many times as loud as what is left of it.
    private const float StealMargin = 1.5f;

    private readonly List<Playing> _playing = new();
    private readonly List<Heard> _heard = new();
    private readonly Dictionary<AudioClip, double> _power = new(ReferenceEqualityComparer.Instance);
    private AudioSource? _rumble;
    private float _rumbleLevel;
    private long _step;

    /// <summary>A voice of a hit, and the volume it started at.</summary>
    private readonly record struct Playing(AudioVoice Voice, float Volume, double Power);

    /// <summary>A hit worth hearing: its volume as heard at the camera (of which <paramref name="Reach"/> is the share
    /// that carries there over the distance), and its place in the step's list.</summary>
    private readonly record struct Heard(Impact Hit, float Volume, float Reach, int Index);

    /// <summary>Rubble voices playing now, oldest first.</summary>
    public IEnumerable<AudioVoice> Voices => _playing.Where(p => p.Voice.IsPlaying).Select(p => p.Voice);

    /// <summary>The collapse's rumble: its source, and how loud it is now (0 to 1, before distance and the effects' volume).</summary>
    public AudioSource? RumbleSource => _rumble;

    public float RumbleLevel => _rumbleLevel;

    /// <summary>The most the rubble's voices together may carry (mean square, as the loudness meter weighs it).</summary>
    public double PowerBudget => SoundManager.Instance?.BarrelExplosionSound is { } blast
        ? PowerOf(blast) * Math.Pow(10.0, -HeadroomUnderBlast / 10.0) : double.PositiveInfinity;

    /// <summary>What the rubble's voices and rumble carry now (mean square, weighted as <see cref="PowerBudget"/>).</summary>
    public double PowerNow
    {
        get
        {
            double sum = 0;
            foreach (var p in _playing)
                if (p.Voice.IsPlaying) sum += Carried(p);
            if (_rumble is { IsPlaying: true, Clip: { } clip }) sum += _rumbleLevel * _rumbleLevel * PowerOf(clip);
            return sum;
        }
    }

    protected override void Awake()
    {
        var o = new SceneObject("CollapseRumble");
        o.Transform.SetParent(Transform, worldPositionStays: false);
        _rumble = o.AddComponent<AudioSource>();
        _rumble.Loop = true;
        // It follows the collapse, which stands still while the replay plays its own recorded sounds.
        _rumble.MuteDuringReplay = true;
    }

    protected override void FixedUpdate()
    {
        _step++;
        var audio = PelvarAudio.Instance;
        if (audio == null || !audio.IsSoundFxActive)
        {
            _rumble?.Stop();
            _rumbleLevel = 0f;
            return;
        }
        Hear(Engine.Physics.Impacts, audio);
    }

    /// <summary>Voices a step's hits (the physics world's list of them, in its order) and moves the rumble on.</summary>
    internal void Hear(IReadOnlyList<Impact> hits, PelvarAudio audio)
    {
        _playing.RemoveAll(p => !p.Voice.IsPlaying);
        _heard.Clear();
        var destructable = Engine.Layers.NameToLayer(GameLayers.Destructable);
        var weight = 0f;
        var listener = hits.Count > 0 ? audio.Listener : null;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.A.Layer != destructable && hit.B.Layer != destructable) continue;
            if (hit.Impulse < QuietestImpulse) continue;
            var heard = audio.HeardFrom(hit.Point, listener);
            weight += hit.Impulse * heard;
            if (hit.Speed < SlowestSpeed) continue;
            _heard.Add(new Heard(hit, VolumeOf(hit.Impulse) * heard, heard, i));
        }
        // The rumble first: the hits share what room it leaves under the blast.
        Rumble(weight / Engine.Time.FixedDeltaTime, audio);
        // The loudest first; equal ones in the world's order.
        _heard.Sort(static (x, y) => x.Volume != y.Volume ? y.Volume.CompareTo(x.Volume) : x.Index.CompareTo(y.Index));
        var budget = PowerBudget;
        foreach (var h in _heard)
            if (!Voice(h, audio, budget)) break;
    }

    /// <summary>Plays one hit if it earns a voice; false once no later (quieter) hit can.</summary>
    private bool Voice(Heard h, PelvarAudio audio, double budget)
    {
        var clip = ClipFor(h.Hit.Impulse, h.Index, out var pitch);
        if (clip == null) return true;
        var power = PowerOf(clip);
        var cut = -1;
        var room = budget - PowerNow;
        if (_playing.Count >= MaxVoices)
        {
            cut = 0;
            for (var i = 1; i < _playing.Count; i++)
                if (Left(_playing[i]) < Left(_playing[cut])) cut = i;
            // The hits come loudest first: once one is not clearly louder than what it would cut, neither is any one
            // after it. "Clearly" (half as loud again) keeps a rain of like hits from cutting each other short.
            if (h.Volume <= StealMargin * Left(_playing[cut])) return false;
            room += Carried(_playing[cut]);
        }
        // What the rubble already carries leaves this much room under the blast; a hit that would pass it is turned
        // down to fit, and once the room is gone the quieter hits after it are not heard.
        var volume = MathF.Min(h.Volume, (float)Math.Sqrt(Math.Max(0.0, room) / power));
        if (volume < QuietestVolume * h.Reach) return false;
        if (cut >= 0)
        {
            Engine.Audio.Stop(_playing[cut].Voice);
            _playing.RemoveAt(cut);
        }
        // The camera's distance is already in the volume: played as heard, without a second fall-off.
        var voice = audio.PlaySoundEffectAt(clip, h.Hit.Point, volume / h.Reach, pitch);
        if (voice != null) _playing.Add(new Playing(voice, volume, power));
        return true;
    }

    /// <summary>How much of a voice is left: its start volume, falling to nothing at its clip's end.</summary>
    private static float Left(Playing p) => p.Volume * MathF.Max(0f, 1f - p.Voice.Time / MathF.Max(1e-3f, p.Voice.Clip.Length));

    private static double Carried(Playing p)
    {
        var left = Left(p);
        return left * left * p.Power;
    }

    /// <summary>Volume of a hit of this impulse, from <see cref="QuietestVolume"/> at the softest heard to 1.</summary>
    internal float VolumeOf(float impulse)
    {
        var t = Math.Clamp(MathF.Log(impulse / QuietestImpulse) / MathF.Log(LoudestImpulse / QuietestImpulse), 0f, 1f);
        return MathF.Pow(QuietestVolume, 1f - t);
    }

    /// <summary>The clip of a hit of this impulse, one of its kind's variations, and a pitch around 1 (heavier lower).</summary>
    private AudioClip? ClipFor(float impulse, int index, out float pitch)
    {
        var bank = SoundManager.Instance;
        var kind = impulse >= HeavyImpulse ? bank?.HeavyFallSounds : impulse >= CrumbleImpulse ? bank?.CrumbleSounds : bank?.StoneKnockSounds;
        var spread = Spread(_step, index);
        pitch = 1.06f - 0.12f * (spread & 0xFFFF) / 65535f - 0.06f * Math.Clamp(impulse / LoudestImpulse, 0f, 1f);
        if (kind == null || kind.Length == 0) return null;
        return kind[(int)((spread >> 16) % (uint)kind.Length)];
    }

    /// <summary>Well-mixed bits from a step and an index (a fixed hash: the same hit always sounds the same).</summary>
    private static uint Spread(long step, int index)
    {
        var x = (ulong)step * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)index * 0xC2B2AE3D27D4EB4FUL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (uint)(x >> 16);
    }

    /// <summary>The rumble follows the weight coming down: swelling quickly, dying away slowly, stopping when silent.</summary>
    private void Rumble(float weightPerSecond, PelvarAudio audio)
    {
        if (_rumble == null) return;
        var target = weightPerSecond < RumbleFrom ? 0f
            : MathF.Pow(QuietestVolume, 1f - Math.Clamp(MathF.Log(weightPerSecond / RumbleFrom) / MathF.Log(RumbleFull / RumbleFrom), 0f, 1f));
        var tau = target > _rumbleLevel ? RumbleRise : RumbleFade;
        _rumbleLevel += (target - _rumbleLevel) * (1f - MathF.Exp(-Engine.Time.FixedDeltaTime / MathF.Max(1e-3f, tau)));
        var clip = SoundManager.Instance?.CollapseRumbleSound;
        if (clip == null || _rumbleLevel < QuietestVolume * 0.5f)
        {
            if (_rumble.IsPlaying) _rumble.Stop();
            if (target == 0f && _rumbleLevel < QuietestVolume * 0.5f) _rumbleLevel = 0f;
            return;
        }
        _rumble.Volume = _rumbleLevel * audio.DefaultSoundEffectVolume;
        if (_rumble.IsPlaying) return;
        _rumble.Clip = clip;
        // Each swell starts somewhere else in the loop, so two collapses do not begin alike.
        _rumble.Time = Spread(_step, -1) % 1000 / 1000f * clip.Length;
        _rumble.Play();
    }

    /// <summary>The mean square of a clip's loudest 400 ms, found once per clip.</summary>
    private double PowerOf(AudioClip clip)
    {
        if (!_power.TryGetValue(clip, out var p))
        {
            p = LoudnessMeter.MeanSquareOf(GameSounds.LoudnessOf(clip));
            _power[clip] = p;
        }
        return p;
    }
}
