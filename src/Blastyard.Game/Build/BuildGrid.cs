using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Build;

/// <summary>The lot's grid: a faint line every metre, a stronger one every five, so footprints line up by eye.</summary>
public sealed class BuildGrid : Component
{
    /// <summary>Lines reach this far from the centre each way, in metres.</summary>
    public int HalfSize = 20;

    public Color Color = new(1f, 1f, 1f, 0.25f);

    protected override void Awake()
    {
        for (var i = -HalfSize; i <= HalfSize; i++)
        {
            var strong = i % 5 == 0;
            var width = strong ? 0.06f : 0.03f;
            var color = strong ? Color.WithAlpha(MathF.Min(1f, Color.A * 2f)) : Color;
            Line($"Grid X {i}", new Vector3(i, 0.01f, 0), new Vector3(width, 0.004f, HalfSize * 2), color);
            Line($"Grid Z {i}", new Vector3(0, 0.01f, i), new Vector3(HalfSize * 2, 0.004f, width), color);
        }
    }

    private void Line(string name, Vector3 at, Vector3 size, Color color)
    {
        var line = new SceneObject(name);
        line.Transform.SetParent(Transform, worldPositionStays: false);
        line.Transform.LocalPosition = at;
        line.Transform.LocalScale = size;
        var look = line.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Cube;
        look.Color = color;
        look.CastShadows = false;
        look.Unlit = true;
        look.ShownInReplay = false;
    }
}
