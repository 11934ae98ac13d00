using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A picture for an image: either a procedural shape drawn in the sprite's colour (tinted by the image's), or an
/// RGBA pixel buffer the host uploads once. Named in scene files by its registered name.
/// </summary>
[ContentAsset]
public sealed class Sprite
{
    /// <summary>A procedural sprite.</summary>
    public Sprite(string name, SpriteShape shape, Color color, float cornerRadius = 0.25f)
    {
        Name = name;
        Shape = shape;
        Color = color;
        CornerRadius = cornerRadius;
    }

    /// <summary>A pixel sprite: <paramref name="rgba"/> holds width × height × 4 bytes, rows from the top.</summary>
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" needs a positive size, got {width}×{height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite \"{name}\": {width}×{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Shape = SpriteShape.Rect;
        Color = Color.White;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    /// <summary>The shape of a procedural sprite (ignored when it has pixels).</summary>
    public SpriteShape Shape { get; }

    /// <summary>The shape's own colour, multiplied by the image colour.</summary>
    public Color Color { get; }

    /// <summary>Corner rounding of a rounded rect, as a fraction of the shorter side (0 to 0.5).</summary>
    public float CornerRadius { get; }

    /// <summary>RGBA bytes of a pixel sprite, or null for a procedural one.</summary>
    public byte[]? Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    public bool IsProcedural => Pixels == null;

    /// <summary>Free for the host: a texture handle once the pixels are uploaded.</summary>
    public object? HostData { get; set; }

    public override string ToString() => Name;
}
