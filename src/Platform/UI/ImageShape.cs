namespace BattleSim.Platform.UI;

/// <summary>The outline of an image: the rectangle, a rectangle with round corners, or the ellipse inside it.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
}
