using System.Numerics;
using Blastyard.Engine.Audio;

namespace Blastyard.Engine.Replay;

/// <summary>A sound that started during the recording, at a time from its start.</summary>
internal readonly record struct ReplaySound(float Time, AudioClip Clip, float Volume, float Pitch, Vector3 Position);
