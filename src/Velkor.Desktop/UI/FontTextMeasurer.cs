/*
 * Gets widths from Raylib with no extra letter spacing, while line height ignores the font's own
 * metrics: size 40 gives 48 for either face.
 */
using Raylib_cs;
using Velkor.Engine.UI;

namespace Velkor.Desktop.UI;

/// <summary>Label metrics from the fonts the labels are drawn with.</summary>
public sealed class FontTextMeasurer(FontProvider fonts) : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0;
        return Raylib.MeasureTextEx(bold ? fonts.Bold : fonts.Regular, text.ToString(), fontSize, 0).X;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
