using System.Numerics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Replay;

/// <summary>A renderer to draw in the replay's moment, at the pose it had then (its mesh and colours are its own).</summary>
public readonly record struct ReplayDraw(MeshRenderer Renderer, Matrix4x4 World);
