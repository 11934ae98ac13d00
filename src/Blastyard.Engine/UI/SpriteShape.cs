namespace Blastyard.Engine.UI;

/// <summary>The shapes a procedural sprite can be; the desktop draws each one with vector shapes.</summary>
public enum SpriteShape
{
    /// <summary>A plain filled rectangle.</summary>
    Rect,
    /// <summary>A rectangle with round corners (buttons, panels); <see cref="Sprite.CornerRadius"/> sets the rounding.</summary>
    RoundedRect,
    Circle,
    /// <summary>A five-pointed star, filled.</summary>
    StarFull,
    /// <summary>A five-pointed star, outline only.</summary>
    StarEmpty,
    Check,
    Cross,
    BombStandard,
    BombCluster,
    BombLaser,
    /// <summary>A right-pointing triangle (play, next).</summary>
    Arrow,
    /// <summary>A gear (settings).</summary>
    Gear,
    /// <summary>A circular arrow (retry).</summary>
    Retry,
    /// <summary>A pointing hand (tutorials).</summary>
    Hand,
    /// <summary>A coin (money).</summary>
    Coin,
}
