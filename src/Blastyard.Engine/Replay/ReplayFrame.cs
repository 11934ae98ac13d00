namespace Blastyard.Engine.Replay;

/// <summary>One recorded moment: its time from the start and where its poses and particles lie in the recording's lists.</summary>
internal readonly record struct ReplayFrame(float Time, int FirstPose, int PoseCount, int FirstParticle, int ParticleCount);
