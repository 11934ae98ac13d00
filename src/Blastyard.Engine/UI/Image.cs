namespace Blastyard.Engine.UI;

/// <summary>Draws a sprite (or a plain colour) in its object's rect.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a plain rectangle in the image colour.</summary>
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>For filled images, the share drawn, from 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Keep the sprite's shape square (icons) inside a rect of another shape.</summary>
    public bool PreserveAspect;

    /// <summary>An outline drawn around rounded rects (0 for none), in canvas units.</summary>
    public float OutlineWidth;

    public Core.Color OutlineColor = new(0, 0, 0, 0.35f);

    /// <summary>A soft drop shadow under the shape, offset downwards by this many canvas units (0 for none).</summary>
    public float ShadowOffset;
}
