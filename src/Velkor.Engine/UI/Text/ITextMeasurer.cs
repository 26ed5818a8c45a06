namespace Velkor.Engine.UI;

/// <summary>
/// Font metrics for laying out labels. The desktop program installs one backed by its real font
/// (<see cref="UISystem.TextMeasurer"/>); headless runs use <see cref="FixedWidthTextMeasurer"/>.
/// Labels keep their layouts, so one measurer must always give the same text the same size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line, in canvas units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}
