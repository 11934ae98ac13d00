namespace Blastyard.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite fills the rect.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the rect is drawn, from the fill origin (meters).</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge up.</summary>
    Vertical,
}
