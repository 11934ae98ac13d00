namespace Blastyard.Engine.Core;

/// <summary>The alive test on references that may be null or point to destroyed objects.</summary>
public static class AliveExtensions
{
    /// <summary>Not null, and not destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o != null && o.IsAlive;

    /// <summary>Not null, and neither it nor its object destroyed.</summary>
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
}
