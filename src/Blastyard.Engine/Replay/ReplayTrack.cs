using System.Numerics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Replay;

/// <summary>A mesh renderer seen by the recording, from the moment it was first seen to the one it was gone.</summary>
internal sealed class ReplayTrack(MeshRenderer renderer, float appear, int id, ReplayRecording recording, int take)
{
    public readonly MeshRenderer Renderer = renderer;
    public readonly float Appear = appear;
    public float Vanish = float.PositiveInfinity;
    public int LastSeen;

    /// <summary>Its place in the recording's tracks, and the recording and take it belongs to.</summary>
    public readonly int Id = id;
    public readonly ReplayRecording Recording = recording;
    public readonly int Take = take;

    /// <summary>The pose last written for it.</summary>
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>The transform's version when last looked at: while it stays, the pose has not changed.</summary>
    public int TransformVersion;
}
