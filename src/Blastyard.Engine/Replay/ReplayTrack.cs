using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Replay;

/// <summary>A mesh renderer seen by the recording, from the moment it was first seen to the one it was gone.</summary>
internal sealed class ReplayTrack(MeshRenderer renderer, float appear)
{
    public readonly MeshRenderer Renderer = renderer;
    public readonly float Appear = appear;
    public float Vanish = float.PositiveInfinity;
    public int LastSeen;
}
