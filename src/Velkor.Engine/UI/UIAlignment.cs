namespace Velkor.Engine.UI;

/// <summary>Nine placements inside a rectangle, for text and for the children of a layout group.</summary>
public enum UIAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class UIAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float HorizontalFraction(this UIAlignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 for bottom, 0.5 for middle, 1 for top (UI space has y up).</summary>
    public static float VerticalFraction(this UIAlignment alignment) => 1 - (int)alignment / 3 * 0.5f;
}
