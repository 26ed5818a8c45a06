namespace Velkor.Engine.UI;

public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn outside the rectangle.</summary>
    Overflow,

    /// <summary>Only whole lines that fit inside the rectangle are drawn.</summary>
    Truncate,
}
