namespace Blastyard.Engine.UI;

/// <summary>The shapes a procedural sprite can be; the desktop draws each one with vector shapes.</summary>
public enum SpriteShape
{
    /// <summary>A plain filled rectangle.</summary>
    Rect,
    /// <summary>A rectangle with round corners (buttons, panels); <see cref="Sprite.CornerRadius"/> sets the rounding.</summary>
    RoundedRect,
    Circle,
    Check,
    Cross,
    /// <summary>A right-pointing triangle (play, next).</summary>
    Arrow,
    /// <summary>A gear (settings).</summary>
    Gear,
    /// <summary>A circular arrow (retry).</summary>
    Retry,
    /// <summary>A pointing hand (tutorials).</summary>
    Hand,
}
