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
    /// <summary>A pointing hand (tutorials), its finger up.</summary>
    Hand,
    /// <summary>The pointing hand turned over: its finger down.</summary>
    HandDown,
    /// <summary>The pointing hand turned a quarter: its finger to the left.</summary>
    HandLeft,
    /// <summary>The pointing hand turned a quarter the other way: its finger to the right.</summary>
    HandRight,
}
