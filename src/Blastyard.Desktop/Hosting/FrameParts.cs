using System.Diagnostics;

namespace Blastyard.Desktop.Hosting;

/// <summary>
/// Where one frame of the window's loop went, in milliseconds: the host's own work before the engine's frame, the
/// engine's update (input, physics steps, call-ins), the renderer's walk of the scene, the 3D draw after it, the UI
/// and overlays, and the buffer swap (on a software renderer, the wait for the rasteriser).
/// </summary>
internal readonly record struct FrameParts(double HostMs, double UpdateMs, double SceneWalkMs, double SceneDrawMs, double UiMs, double SwapMs)
{
    /// <summary>Marks taken through one frame, turned into <see cref="FrameParts"/> at its end.</summary>
    internal struct Clock
    {
        private long _loop, _update, _render, _scene, _ui;

        public void LoopStarted() => _loop = Stopwatch.GetTimestamp();

        public void UpdateStarted() => _update = Stopwatch.GetTimestamp();

        public void RenderStarted() => _render = Stopwatch.GetTimestamp();

        public void SceneDrawn() => _scene = Stopwatch.GetTimestamp();

        public void UiDrawn() => _ui = Stopwatch.GetTimestamp();

        public readonly FrameParts Swapped(double sceneWalkMs)
        {
            var now = Stopwatch.GetTimestamp();
            var scene = Ms(_render, _scene);
            return new FrameParts(Ms(_loop, _update), Ms(_update, _render), sceneWalkMs, Math.Max(0, scene - sceneWalkMs), Ms(_scene, _ui), Ms(_ui, now));
        }

        private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    }
}
