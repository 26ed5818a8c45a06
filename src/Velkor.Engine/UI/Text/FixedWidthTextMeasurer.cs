namespace Velkor.Engine.UI;

/// <summary>Deterministic metrics for headless use: every character is 0.55 font sizes wide, a line 1.2 font sizes high.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float LineSpacing = 1.2f;

    public static readonly FixedWidthTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * CharacterWidth * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
