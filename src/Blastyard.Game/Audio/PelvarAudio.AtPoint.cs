using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Audio;

/// <summary>
/// Effects that happen somewhere in the world (rubble landing) rather than to the player: heard from the main camera,
/// quieter the further off they are.
/// </summary>
public sealed partial class PelvarAudio
{
    /// <summary>Within this many metres of the camera a sound in the world is heard at full volume; beyond, it halves
    /// with each doubling of the distance, as sound does in the open.</summary>
    public float FullVolumeDistance = 40f;

    private Camera? _listener;
    private int _listenerFrame = -1;

    /// <summary>Where sounds in the world are heard from: the main camera (looked up once a frame), or null without one.</summary>
    public Vector3? Listener
    {
        get
        {
            if (_listenerFrame != Engine.Time.FrameCount || _listener is { IsAlive: false })
            {
                _listener = Camera.Main;
                _listenerFrame = Engine.Time.FrameCount;
            }
            return _listener?.Transform.Position;
        }
    }

    /// <summary>How much of a sound at <paramref name="position"/> reaches the listener, 0 to 1 (1 without one).</summary>
    public float HeardFrom(Vector3 position, Vector3? listener)
    {
        if (listener is not { } ear) return 1f;
        var distance = Vector3.Distance(ear, position);
        return distance <= FullVolumeDistance ? 1f : FullVolumeDistance / distance;
    }

    /// <summary>How much of a sound at <paramref name="position"/> reaches the main camera, 0 to 1.</summary>
    public float HeardFrom(Vector3 position) => HeardFrom(position, Listener);

    /// <summary>
    /// Plays a clip once at a point in the world at <paramref name="volume"/> (0 to 1), quieter with its distance from
    /// the main camera (<see cref="HeardFrom(Vector3)"/>), and at the effects' volume; silent while effects are off.
    /// The pitch is the caller's. Gives the voice, or null when nothing plays.
    /// </summary>
    public AudioVoice? PlaySoundEffectAt(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (!IsSoundFxActive || clip == null) return null;
        var heard = Math.Clamp(volume, 0f, 1f) * HeardFrom(position) * DefaultSoundEffectVolume;
        return heard > 0f ? Engine.Audio.PlayClipAtPoint(clip, position, heard, pitch) : null;
    }
}
