namespace Blastyard.Engine.Core;

// Destruction: asked for during a frame, carried out at its end, objects with their components and children.
public sealed partial class GameEngine
{
    private readonly List<object> _destroyQueue = new();

    /// <summary>How many destructions are waiting; a scene switch notes it before building.</summary>
    internal int DestroyQueueLength => _destroyQueue.Count;

    /// <summary>
    /// Carries out the destructions asked for from position <paramref name="start"/> of the queue on, and those they
    /// ask for in turn; the earlier ones keep waiting for the end of the frame.
    /// </summary>
    internal void DestroyQueuedFrom(int start)
    {
        // Destruction can ask for more destruction (a component destroying another in its call-in).
        for (var guard = 0; _destroyQueue.Count > start && guard < 16; guard++)
        {
            var batch = _destroyQueue.GetRange(start, _destroyQueue.Count - start).ToArray();
            _destroyQueue.RemoveRange(start, _destroyQueue.Count - start);
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys the object at the end of this frame, with its components and children.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (!c.IsAlive) return;
        _destroyQueue.Add(c);
    }

    /// <summary>Destroys at once; for content tools and tests, not for game code in call-ins.</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
        _roots.Remove(obj);
        MarkDestroyedTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) Lifecycle.Destroyed(c);
        Tasks.StopAllOnObject(obj);
    }

    private static void MarkDestroyedTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children) MarkDestroyedTree(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        Lifecycle.Destroyed(c);
        c.SceneObject.RemoveComponent(c);
    }
}
