namespace Blastyard.Engine.Content;

/// <summary>A background scene load; <see cref="IsDone"/> turns true in the frame the new scene replaced the old one.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => SceneIndex = index;

    public int SceneIndex { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, when it did (the old scene then stays).</summary>
    public string? Error { get; internal set; }

    internal Task<System.Text.Json.JsonDocument>? Parse { get; set; }

    /// <summary>A background load: once its scene is in, the physics warm-up starts (once per engine).</summary>
    internal bool WarmsUp { get; set; }
}
