using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>
/// <c>levels --dead-wait 4 7 15</c>: plays each level's first reference solution as the window would show it
/// (540 × 960, the level's camera) and prints when a piece of the building last moved a pixel or more on screen in a
/// frame (its centre, or a corner as it turns), when the result came, and the wait between: the time a player looks at a still picture before the result.
/// </summary>
internal static class DeadWaitCheck
{
    public static int Run(IEnumerable<int> levels)
    {
        foreach (var level in levels)
        {
            using var player = LevelPlayer.Load(level);
            player.StartGame();
            var solution = LevelSolution.Load(Blastyard.Game.GameBootstrap.ContentRoot, $"Scenes/Level{level:00}.solutions.json")[0];
            var pressed = -1f;
            BombManager.OnDemolishButtonPressed.Add(() => { if (pressed < 0) pressed = player.Engine.Time.Time; });
            var pieces = DemolitionManager.Instance!.BuildingRoot!.IndexedFragments;
            var last = new Dictionary<FractureBody, Vector2>();
            var turned = new Dictionary<FractureBody, Quaternion>();
            var lastMove = 0f;
            var result = -1f;
            var mover = "";
            player.FrameTimed = _ =>
            {
                if (pressed < 0 || result >= 0) return;
                var now = player.Engine.Time.Time - pressed;
                if (GameManager.GameHasFinished || GameManager.GameHasFailed)
                {
                    result = now;
                    return;
                }
                var camera = Camera.Main;
                if (camera == null) return;
                foreach (var p in pieces)
                {
                    if (!p.IsAlive || !p.IsActivated) continue;
                    var s = camera.WorldToScreenPoint(p.Transform.Position);
                    var on = s.Z > 0 && s.X >= 0 && s.X <= player.Engine.Screen.Width && s.Y >= 0 && s.Y <= player.Engine.Screen.Height;
                    var at = new Vector2(s.X, s.Y);
                    // A corner of a piece (about 0.4 m from its centre) turns through the angle it turned.
                    var rotation = p.Transform.Rotation;
                    var metre = player.Engine.Screen.Height / (2f * MathF.Max(0.1f, s.Z) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
                    var spun = turned.TryGetValue(p, out var before)
                        ? 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, rotation)), 0f, 1f)) * 0.4f * metre
                        : 0f;
                    if (on && last.TryGetValue(p, out var was) && Vector2.Distance(was, at) + spun >= 1f)
                    {
                        lastMove = now;
                        mover = p.SceneObject.Name;
                    }
                    if (on)
                    {
                        last[p] = at;
                        turned[p] = rotation;
                    }
                    else
                    {
                        last.Remove(p);
                        turned.Remove(p);
                    }
                }
            };
            var played = player.Play(solution);
            if (result < 0) result = float.NaN;
            Console.WriteLine(FormattableString.Invariant(
                $"DEADWAIT level {level}: last visible move {lastMove:0.00} s after the press ({mover}), result at {result:0.00} s, dead wait {result - lastMove:0.00} s, {played.Stars} stars"));
        }
        return 0;
    }
}
