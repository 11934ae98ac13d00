using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// The per-step work of a root (or of a loose single body): connectivity checks asked for since the last step and
/// pieces that fell off the ground. One per root, so the pieces themselves take no per-step call-in.
/// </summary>
internal sealed class FractureMonitor : Component
{
    private FractureBody? _body;

    public static void Ensure(FractureBody body)
    {
        foreach (var m in body.SceneObject.GetComponents<FractureMonitor>())
            if (m._body == body) return;
        var monitor = new FractureMonitor { _body = body };
        body.SceneObject.AddComponent(monitor);
    }

    protected internal override void FixedUpdate()
    {
        if (_body is { IsAlive: true } b) b.Watch(Engine.Physics.StepCount);
    }
}
