namespace Blastyard.Engine.Text;

/// <summary>Where text sits in its label's rect.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
